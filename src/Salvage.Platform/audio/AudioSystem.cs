namespace Salvage.Platform;

/// <summary>
/// Owns the audio device and advances the clocks of playing sources once per frame, in real time
/// (the time scale does not slow sound), after the updates. It also holds the game's master mute:
/// while <see cref="Muted"/> every voice starts and stays at volume 0, and unmuting gives each
/// playing source's voice its own volume back. Sources keep their clocks, so muted sounds still end
/// on time.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly List<AudioSource> _playing = new();
    private readonly List<AudioSource> _stepping = new();
    private readonly IAudioDevice _output;
    private readonly MutingDevice _device;
    private bool _muted;
    private bool _musicMuted;

    /// <summary>A system that plays silently (keeping time): the headless game's.</summary>
    public AudioSystem() : this(null) { }

    public AudioSystem(IAudioDevice device)
    {
        _output = device ?? new SilentAudioDevice();
        _device = new MutingDevice(this);
    }

    /// <summary>What sources play through: the system's device, with the master mute applied.</summary>
    public IAudioDevice Device => _device;

    /// <summary>The current engine's audio system, added with a silent device when none was registered. Null without an engine.</summary>
    public static AudioSystem Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null || engine.IsShutDown) return null;
            return engine.GetOrAddSystem<AudioSystem>();
        }
    }

    public SystemOrder Order => SystemOrder.Audio;

    public int PlayingCount => _playing.Count;

    /// <summary>The master mute. Switching it sets the volume of every playing source's voice at once.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            // Each source hands its own volume (its own mute included) to the device again, which
            // passes it on or silences it; paused sources too, so they resume at the right volume.
            for (int i = 0; i < _playing.Count; i++) _playing[i].Volume = _playing[i].Volume;
        }
    }

    /// <summary>The music switch: silences the sources marked <see cref="AudioSource.IsMusic"/>, whatever the master mute.</summary>
    public bool MusicMuted
    {
        get => _musicMuted;
        set
        {
            if (_musicMuted == value) return;
            _musicMuted = value;
            for (int i = 0; i < _playing.Count; i++) _playing[i].Volume = _playing[i].Volume;
        }
    }

    public AudioClip LoadClip(string key) => _output.LoadClip(key);

    internal void Add(AudioSource source)
    {
        if (!_playing.Contains(source)) _playing.Add(source);
    }

    internal void Remove(AudioSource source) => _playing.Remove(source);

    void IEngineSystem.AfterUpdate() => Advance(Time.UnscaledDeltaTime);

    /// <summary>Moves every playing source on by the given seconds.</summary>
    public void Advance(float deltaTime)
    {
        _stepping.Clear();
        _stepping.AddRange(_playing); // sources stop (and leave the list) while stepping
        for (int i = 0; i < _stepping.Count; i++)
        {
            try { _stepping[i].Advance(deltaTime); }
            catch (Exception error) { Log.Exception(error); }
        }
        _stepping.Clear();
    }

    public void Dispose() => _output.Dispose();

    /// <summary>The output device as the sources see it: volumes are 0 while the system is muted.</summary>
    private sealed class MutingDevice : IAudioDevice
    {
        private readonly AudioSystem _system;

        public MutingDevice(AudioSystem system) => _system = system;

        private IAudioDevice Output => _system._output;

        private float Audible(float volume) => _system._muted ? 0f : volume;

        public bool IsSilent => Output.IsSilent;

        public AudioClip LoadClip(string key) => Output.LoadClip(key);

        public int Start(AudioClip clip, float volume, float pitch) => Output.Start(clip, Audible(volume), pitch);

        public void Stop(int voice) => Output.Stop(voice);

        public void Pause(int voice) => Output.Pause(voice);

        public void Resume(int voice) => Output.Resume(voice);

        public void Set(int voice, float volume, float pitch) => Output.Set(voice, Audible(volume), pitch);

        // the system owns the output and disposes it
        public void Dispose() { }
    }
}
