namespace Salvage.Platform;

/// <summary>Plays nothing; clips and their lengths come from the WAV headers, so sources time out as they would with sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly ClipLengthTable _clips;
    private int _nextVoice;

    public SilentAudioDevice(string soundsFolder = null) : this(new ClipLengthTable(soundsFolder ?? ClipLengthTable.FindSoundsFolder())) { }

    public SilentAudioDevice(ClipLengthTable clips) => _clips = clips;

    public bool IsSilent => true;

    public AudioClip LoadClip(string key) => _clips.Get(key);

    public int Start(AudioClip clip, float volume, float pitch) => clip == null ? -1 : _nextVoice++ & int.MaxValue;

    public void Stop(int voice) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Set(int voice, float volume, float pitch) { }

    public void Dispose() { }
}
