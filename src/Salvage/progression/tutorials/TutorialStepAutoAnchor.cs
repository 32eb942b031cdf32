using Salvage.Platform;

namespace Implementations.Tutorials;

/// <summary>A step that is done a fixed time after it starts (at once for a delay of 0 or less).</summary>
public class TutorialStepAutoAnchor : TutorialStepAnchor
{
    private float _delay;

    /// <summary>Seconds of game time from the step's start to its completion.</summary>
    public float Delay { get => _delay; set => _delay = value; }

    public override void Activate()
    {
        base.Activate();
        if (_delay <= 0f)
        {
            Complete();
            return;
        }
        CompleteAfterDelay().Forget();
    }

    private async Task CompleteAfterDelay()
    {
        await Routines.DelaySeconds(_delay);
        // a destroyed anchor completes nothing
        if (this.Exists())
            Complete();
    }
}
