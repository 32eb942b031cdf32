using Implementations.Gameplay;
using Implementations.Levels;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// The player's side of the level exit: after the player stops inside it, the ring fills over
/// <c>_duration</c> seconds and the next level is asked for. Leaving during the wait stops it and
/// changes nothing; coming back starts the wait from 0. The level advances once per level load, however
/// often the exit is reported.
/// </summary>
[Serializable]
public class LevelExitBehaviour : IInterplayBehaviour
{
    // Authored.
    protected Unit _unit;
    protected Image _durationImage;
    protected SceneObject _durationUiParent;
    protected float _duration;

    private LevelsManager _levelsManager;
    private bool _isInterPlaying;
    private readonly StandingWait _wait = new();

    public bool IsInterPlaying => _isInterPlaying;

    public void Construct(LevelsManager levelsManager)
    {
        _levelsManager = levelsManager;
        _isInterPlaying = false;
    }

    public void Interplay(IInterplayObject interplayObject)
    {
        if (interplayObject is not LevelExit exit)
            return;
        // the same exit reported again while its wait runs goes on with that wait
        if (_isInterPlaying)
            return;
        _isInterPlaying = true;
        Exit(exit, _wait.Begin()).Forget();
    }

    public void Break(IInterplayObject interplayObject)
    {
        if (interplayObject is LevelExit)
            _isInterPlaying = false;
    }

    private async Task Exit(LevelExit exit, int sequence)
    {
        if (!await _wait.UntilStopped(_unit, sequence))
            return;
        if (!await WaitExit(exit, sequence))
            return;
        _isInterPlaying = false;
        if (exit.Exists() && exit.TryTake())
            _levelsManager?.IncreaseLevel();
    }

    /// <summary>The progress phase; true when the player stood the whole duration.</summary>
    public Task<bool> WaitExit(LevelExit exit, int sequence)
    {
        var ring = exit.Exists() ? exit.DurationRing : null;
        var image = ring.Exists() ? ring.Fill : _durationImage;
        var indicator = ring.Exists() ? ring.Indicator : _durationUiParent;
        return _wait.Fill(_duration, image, indicator, () => _isInterPlaying && _wait.IsCurrent(sequence));
    }
}
