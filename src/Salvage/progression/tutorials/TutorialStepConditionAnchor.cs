using Implementations.Conditions;
using Salvage.Platform.Container;

namespace Implementations.Tutorials;

/// <summary>A step that is done when its condition is satisfied after the step started.</summary>
public class TutorialStepConditionAnchor : TutorialStepAnchor
{
    private Condition _condition;

    public Condition Condition { get => _condition; set => _condition = value; }

    // The condition's own dependencies, after the base injection.
    public void Construct(IObjectResolver objectResolver)
    {
        if (_condition != null)
            objectResolver.Inject(_condition);
    }

    public override void Activate()
    {
        base.Activate();
        if (_condition == null)
            return;
        _condition.OnSatisfied -= ConditionSatisfiedHandler;
        _condition.OnSatisfied += ConditionSatisfiedHandler;
        _condition.Initialize();
    }

    private void ConditionSatisfiedHandler(Condition condition)
    {
        condition.OnSatisfied -= ConditionSatisfiedHandler;
        Complete();
    }
}
