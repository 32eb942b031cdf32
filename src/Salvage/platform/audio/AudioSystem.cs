namespace Salvage.Platform;

/// <summary>
/// Owns the audio device and advances the clocks of playing sources once per frame, in real time
/// (the time scale does not slow sound), after the updates.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly List<AudioSource> _playing = new();
    private readonly List<AudioSource> _stepping = new();

    public AudioSystem(IAudioDevice device) => Device = device ?? new SilentAudioDevice();

    public IAudioDevice Device { get; }

    /// <summary>The current engine's audio system, added with a silent device when none was registered. Null without an engine.</summary>
    public static AudioSystem Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null || engine.IsShutDown) return null;
            var system = engine.GetSystem<AudioSystem>();
            if (system == null)
            {
                system = new AudioSystem(new SilentAudioDevice());
                engine.AddSystem(system);
            }
            return system;
        }
    }

    public int PlayingCount => _playing.Count;

    public AudioClip LoadClip(string key) => Device.LoadClip(key);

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

    public void Dispose() => Device.Dispose();
}
