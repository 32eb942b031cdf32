using Implementations.Input;

namespace Implementations.Tutorials;

/// <summary>
/// A step that is done by any touch: every pointer going down while the anchor is registered completes
/// its step (the manager ignores it while the step is not current).
/// </summary>
public class TutorialStepTapAnchor : TutorialStepAnchor
{
    private InputManager _inputManager;

    public void Construct(InputManager inputManager)
    {
        _inputManager = inputManager;
    }

    protected override void Register()
    {
        base.Register();
        if (_inputManager == null)
            return;
        _inputManager.OnPointerDown -= PointerDownHandler;
        _inputManager.OnPointerDown += PointerDownHandler;
    }

    protected override void Unregister()
    {
        if (_inputManager != null)
            _inputManager.OnPointerDown -= PointerDownHandler;
        base.Unregister();
    }

    private void PointerDownHandler(InputData inputData)
    {
        Complete();
    }
}
