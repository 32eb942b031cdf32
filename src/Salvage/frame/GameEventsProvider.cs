using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>Turns the engine's quit and pause notifications into the game's argument-less events.</summary>
public sealed class GameEventsProvider : Component
{
    private Engine _engine;

    public event Action OnQuitApplication;

    public event Action OnPauseApplication;

    protected override void Awake()
    {
        Engine.Current?.Scenes.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnEnable()
    {
        _engine = Engine.Current;
        if (_engine == null)
            return;
        _engine.OnQuitting += QuittingHandler;
        _engine.OnPauseChanged += PauseChangedHandler;
    }

    protected override void OnDisable()
    {
        if (_engine == null)
            return;
        _engine.OnQuitting -= QuittingHandler;
        _engine.OnPauseChanged -= PauseChangedHandler;
        _engine = null;
    }

    private void QuittingHandler() => OnQuitApplication?.Invoke();

    // Pausing and resuming are one event for the game; the flag is deliberately dropped.
    private void PauseChangedHandler(bool paused) => OnPauseApplication?.Invoke();
}
