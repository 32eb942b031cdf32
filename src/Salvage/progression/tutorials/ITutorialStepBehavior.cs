namespace Implementations.Tutorials;

/// <summary>What a step does while it is current: switched on when the step starts, off when it ends.</summary>
public interface ITutorialStepBehavior
{
    void Activate();

    void Deactivate();
}
