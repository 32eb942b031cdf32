/*
 * Forwards the provider's two events to its own subscribers, from Construct, which hooks the
 * handlers up, until Dispose unhooks them.
 */
using Salvage.Platform.Container;

namespace Implementations.Frame;

/// <summary>Relays application quit and pause from the scene-side provider to the managers.</summary>
public sealed class GameManager : IInitializable, IDisposable
{
    private GameEventsProvider _gameEventsProvider;

    public event Action OnApplicationQuit;

    public event Action OnApplicationPause;

    /// <summary>
    /// Call once before Dispose: a second call would subscribe again, while Dispose unhooks one
    /// subscription from the latest provider.
    /// </summary>
    public void Construct(GameEventsProvider gameEventsProvider)
    {
        _gameEventsProvider = gameEventsProvider;
        _gameEventsProvider.OnQuitApplication += OnQuitApplicationHandler;
        _gameEventsProvider.OnPauseApplication += OnPauseApplicationHandler;
    }

    public void Initialize()
    {
    }

    public void Dispose()
    {
        // Null before Construct and after a first Dispose, so a repeated call does nothing.
        if (_gameEventsProvider == null)
            return;
        _gameEventsProvider.OnQuitApplication -= OnQuitApplicationHandler;
        _gameEventsProvider.OnPauseApplication -= OnPauseApplicationHandler;
        _gameEventsProvider = null;
    }

    private void OnQuitApplicationHandler() => OnApplicationQuit?.Invoke();

    /// <summary>
    /// Runs on resume too, since the provider drops the paused flag.
    /// </summary>
    private void OnPauseApplicationHandler() => OnApplicationPause?.Invoke();
}
