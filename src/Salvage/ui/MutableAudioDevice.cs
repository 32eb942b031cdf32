using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// The game's sound switch: wraps the audio device and, while muted, starts and keeps every voice at
/// volume 0; unmuting gives each playing voice back the volume its source asked for. Sources keep
/// their own clocks, so muted sounds still end on time.
/// </summary>
public sealed class MutableAudioDevice : IAudioDevice
{
    private readonly IAudioDevice _inner;
    // what each live voice was asked for, so unmuting restores it
    private readonly Dictionary<int, (float Volume, float Pitch)> _voices = new();
    private bool _muted;

    public MutableAudioDevice(IAudioDevice inner) => _inner = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>The switch of the current engine's audio system, or none when its device has no switch.</summary>
    public static MutableAudioDevice Current => AudioSystem.Current?.Device as MutableAudioDevice;

    public IAudioDevice Inner => _inner;

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            foreach (var (voice, wanted) in _voices) _inner.Set(voice, Audible(wanted.Volume), wanted.Pitch);
        }
    }

    public bool IsSilent => _inner.IsSilent;

    public AudioClip LoadClip(string key) => _inner.LoadClip(key);

    public int Start(AudioClip clip, float volume, float pitch)
    {
        var voice = _inner.Start(clip, Audible(volume), pitch);
        if (voice >= 0) _voices[voice] = (volume, pitch);
        return voice;
    }

    public void Stop(int voice)
    {
        _voices.Remove(voice);
        _inner.Stop(voice);
    }

    public void Pause(int voice) => _inner.Pause(voice);

    public void Resume(int voice) => _inner.Resume(voice);

    public void Set(int voice, float volume, float pitch)
    {
        if (voice >= 0) _voices[voice] = (volume, pitch);
        _inner.Set(voice, Audible(volume), pitch);
    }

    private float Audible(float volume) => _muted ? 0f : volume;

    public void Dispose()
    {
        _voices.Clear();
        _inner.Dispose();
    }
}
