namespace Salvage.Platform;

/// <summary>Where in the frame a measured piece runs.</summary>
public enum FramePhase
{
    EarlyUpdate,
    Start,
    FixedUpdate,
    FixedStep,
    /// <summary>A component switched on or off (its object activated or deactivated), wherever that happens.</summary>
    Enable,
    Disable,
    /// <summary>A trigger or collision callback, delivered by the physics step.</summary>
    Contact,
    Update,
    Routine,
    AfterUpdate,
    LateUpdate,
    AfterLateUpdate,
    Render,
}

/// <summary>
/// Told when each piece of a frame starts and ends: a system's phase, one component's hook, one routine
/// continuation (its piece is the continuation's target, the routine's state machine), one trigger or
/// collision callback. Pieces nest where a system calls back into components (physics raising
/// triggers): the callback is a piece inside the system's.
/// </summary>
public interface IFrameProfiler
{
    void Begin(object piece, FramePhase phase);

    void End();
}
