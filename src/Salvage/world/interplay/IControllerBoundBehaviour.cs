namespace Implementations.Interplay;

/// <summary>
/// A behaviour with work of its own (a per-frame loop) that lives as long as its controller: it starts
/// once the controller is injected and enabled, and ends when the controller is disabled or destroyed.
/// A controller taken back to a pool and handed out again starts it anew without a second injection.
/// </summary>
public interface IControllerBoundBehaviour
{
    void ControllerEnabled(InterplayController controller);

    void ControllerDisabled(InterplayController controller);
}
