using Salvage.Platform;

namespace Implementations.Tutorials;

/// <summary>A step that is done when anything enters this object's trigger volume while the step is current.</summary>
public class TutorialStepTriggerAnchor : TutorialStepAnchor, ITriggerEnterHandler
{
    private bool _activated;

    public override void Activate()
    {
        base.Activate();
        _activated = true;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        _activated = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_activated)
            Complete();
    }
}
