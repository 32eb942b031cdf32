/*
 * Plays clips as numbered voices: Start returns a handle, and Stop, Pause, Resume and Set take it
 * back. Start gets the clip's sound through VoicesOf, picks an idle slot in its pool or adds one,
 * and StartAlias gives that slot its handle and plays it. A handle belongs to a slot, not to one
 * playback, so once the slot is reused an old handle steers the newer sound. After Dispose, Start
 * returns -1 and the handle methods do nothing.
 */
using Raylib_cs;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>
/// Sound through raylib. WAV clips load from the sounds folder on first use; each clip keeps a small
/// pool of aliases (shared sample data), so the same clip can sound several times at once.
/// <see cref="Open"/> falls back to the silent device when no audio device opens.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private const int VoicesPerClip = 8;

    private sealed class ClipVoices
    {
        public Sound Sound;
        /// <summary>
        /// Slot 0 holds Sound itself; only slots from 1 up are real aliases, and Dispose relies on
        /// that.
        /// </summary>
        public readonly List<Sound> Aliases = new();
    }

    private readonly ClipLengthTable _clips;
    /// <summary>
    /// A null value marks a clip that failed to load, so it is neither tried nor warned about
    /// again.
    /// </summary>
    private readonly Dictionary<string, ClipVoices> _loaded = new(StringComparer.Ordinal);
    private readonly List<Sound> _voices = new(); // voice handle -> alias
    /// <summary>
    /// Clip key and slot index to handle; it keeps _voices to at most eight entries per clip,
    /// however often the clip plays.
    /// </summary>
    private readonly Dictionary<(string, int), int> _voiceOf = new();
    private bool _disposed;

    private RaylibAudioDevice(ClipLengthTable clips) => _clips = clips;

    /// <summary>The raylib device, or a silent one (with one warning) when the machine has no sound.</summary>
    public static IAudioDevice Open(string soundsFolder = null)
    {
        // Built before the device check because the silent device needs the table too.
        var clips = new ClipLengthTable(soundsFolder ?? ContentLibrary.Current?.MediaFolder("sounds"));
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game plays silently");
            return new SilentAudioDevice(clips);
        }
        return new RaylibAudioDevice(clips);
    }

    public bool IsSilent => false;

    public AudioClip LoadClip(string key) => _clips.Get(key);

    public int Start(AudioClip clip, float volume, float pitch)
    {
        if (clip == null || _disposed) return -1;
        var voices = VoicesOf(clip.Key);
        if (voices == null) return -1;
        for (int i = 0; i < voices.Aliases.Count; i++)
        {
            if (Raylib.IsSoundPlaying(voices.Aliases[i])) continue;
            return StartAlias(clip.Key, i, voices.Aliases[i], volume, pitch);
        }
        // With two voices sounding, a third start adds slot 2; with all eight sounding, a ninth
        // falls through to slot 0.
        if (voices.Aliases.Count < VoicesPerClip)
        {
            var alias = voices.Aliases.Count == 0 ? voices.Sound : Raylib.LoadSoundAlias(voices.Sound);
            voices.Aliases.Add(alias);
            return StartAlias(clip.Key, voices.Aliases.Count - 1, alias, volume, pitch);
        }
        // every voice of the clip sounds: the first one starts over
        return StartAlias(clip.Key, 0, voices.Aliases[0], volume, pitch);
    }

    private int StartAlias(string key, int index, Sound alias, float volume, float pitch)
    {
        if (!_voiceOf.TryGetValue((key, index), out var voice))
        {
            voice = _voices.Count;
            _voices.Add(alias);
            _voiceOf[(key, index)] = voice;
        }
        Raylib.SetSoundVolume(alias, volume);
        // Zero or negative pitch becomes 0.01, so raylib always gets a positive rate.
        Raylib.SetSoundPitch(alias, pitch <= 0f ? 0.01f : pitch);
        Raylib.PlaySound(alias);
        return voice;
    }

    private ClipVoices VoicesOf(string key)
    {
        if (_loaded.TryGetValue(key, out var voices)) return voices;
        var path = _clips.PathOf(key);
        // A default Sound fails the validity check below, so a missing file and an unreadable one
        // end in the same warning.
        Sound sound = path != null && File.Exists(path) ? Raylib.LoadSound(path) : default;
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"The sound '{key}' cannot be loaded from '{path}'");
            voices = null;
        }
        else
        {
            voices = new ClipVoices { Sound = sound };
        }
        _loaded[key] = voices;
        return voices;
    }

    public void Stop(int voice)
    {
        if (Valid(voice)) Raylib.StopSound(_voices[voice]);
    }

    public void Pause(int voice)
    {
        if (Valid(voice)) Raylib.PauseSound(_voices[voice]);
    }

    public void Resume(int voice)
    {
        if (Valid(voice)) Raylib.ResumeSound(_voices[voice]);
    }

    public void Set(int voice, float volume, float pitch)
    {
        if (!Valid(voice)) return;
        Raylib.SetSoundVolume(_voices[voice], volume);
        Raylib.SetSoundPitch(_voices[voice], pitch <= 0f ? 0.01f : pitch);
    }

    /// <summary>
    /// Rejects the -1 of a failed Start, so callers can pass it on unchecked.
    /// </summary>
    private bool Valid(int voice) => !_disposed && voice >= 0 && voice < _voices.Count;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voices in _loaded.Values)
        {
            if (voices == null) continue;
            // Aliases go before the sound whose samples they share; slot 0 is skipped because it
            // is that sound, unloaded next.
            for (int i = 1; i < voices.Aliases.Count; i++) Raylib.UnloadSoundAlias(voices.Aliases[i]);
            Raylib.UnloadSound(voices.Sound);
        }
        _loaded.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
