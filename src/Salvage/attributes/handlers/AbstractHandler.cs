using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// A behaviour component with a switch of its own. Other code turns a handler's work on and off with
/// Activate and Deactivate without disabling the component (a tutorial step, another handler); the flag
/// is independent of the component's enabled state, and handlers that must stay quiet while inactive
/// read IsActive themselves.
/// </summary>
public abstract class AbstractHandler : Component
{
    // Authored.
    protected bool _isActive;

    protected AbstractHandler()
    {
        _isActive = true;
    }

    public bool IsActive => _isActive;

    public virtual void Activate()
    {
        _isActive = true;
    }

    public virtual void Deactivate()
    {
        _isActive = false;
    }
}
