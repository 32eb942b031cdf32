namespace Salvage.Platform;

/// <summary>
/// What plays sound. Sources keep their own playback clocks, so the device only starts, pauses and
/// stops voices; a voice is an int handle, -1 when none could be started.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when nothing is heard (headless, or no sound card).</summary>
    bool IsSilent { get; }

    /// <summary>The clip of a key, or null when there is no such sound.</summary>
    AudioClip LoadClip(string key);

    int Start(AudioClip clip, float volume, float pitch);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void Set(int voice, float volume, float pitch);
}
