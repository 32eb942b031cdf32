using Salvage.Platform;

namespace Salvage.Tests.Audio;

/// <summary>
/// An audio device that plays nothing and writes down every voice it is asked to start: its clip and
/// the loudest volume it was given (at the start or later). Clip lengths come from content/sounds, so
/// sources end on time as they would with sound.
/// </summary>
internal sealed class VoiceRecorder : IAudioDevice
{
    private readonly SilentAudioDevice _clips = new();

    public readonly List<string> Clips = new();
    public readonly List<float> Loudest = new();

    public bool IsSilent => true;

    /// <summary>Voices started for the clip.</summary>
    public int Started(string clip) => Clips.Count(key => key == clip);

    /// <summary>Voices of the clip that were ever given a volume above 0.</summary>
    public int Heard(string clip) => Clips.Where((key, voice) => key == clip && Loudest[voice] > 0f).Count();

    public AudioClip LoadClip(string key) => _clips.LoadClip(key);

    public int Start(AudioClip clip, float volume, float pitch)
    {
        Clips.Add(clip.Key);
        Loudest.Add(volume);
        return Clips.Count - 1;
    }

    public void Set(int voice, float volume, float pitch)
    {
        if (voice >= 0 && voice < Loudest.Count)
            Loudest[voice] = Math.Max(Loudest[voice], volume);
    }

    public void Stop(int voice) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Dispose() { }
}
