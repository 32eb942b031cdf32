using Implementations.Input;

namespace Implementations.Tutorials;

/// <summary>A step that is done when its interactable object is clicked while the step is current.</summary>
public class TutorialStepInteractableAnchor : TutorialStepAnchor
{
    private Interactable _interactable;

    public Interactable Interactable { get => _interactable; set => _interactable = value; }

    public override void Activate()
    {
        base.Activate();
        if (_interactable == null)
            return;
        _interactable.OnPointerClick -= Complete;
        _interactable.OnPointerClick += Complete;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        if (_interactable != null)
            _interactable.OnPointerClick -= Complete;
    }
}
