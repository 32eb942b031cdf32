using Implementations.Conditions;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Gameplay;

/// <summary>
/// Switches an object on (or off) once its condition is satisfied: a sign that appears after a quest,
/// a barrier that goes when a token is earned. It happens once; the condition is not watched afterwards.
/// </summary>
public class SetActiveByCondition : Component
{
    // Authored.
    protected SceneObject _affectedObject;
    protected bool _active;
    protected Condition _affectCondition;

    private readonly Action<Condition> _satisfied;
    private bool _isConstructed;
    private bool _isListening;

    public SetActiveByCondition()
    {
        _satisfied = OnAffectConditionSatisfiedHandler;
    }

    public void Construct(IObjectResolver objectResolver)
    {
        // a pooled or re-injected object keeps the condition it listens to already
        if (_isConstructed || _affectCondition == null)
            return;
        _isConstructed = true;
        objectResolver.Inject(_affectCondition);
        _affectCondition.OnSatisfied += _satisfied;
        _isListening = true;
        _affectCondition.Initialize();
    }

    public void OnAffectConditionSatisfiedHandler(Condition condition)
    {
        if (!_isListening)
            return;
        _isListening = false;
        condition.OnSatisfied -= _satisfied;
        if (_affectedObject.Exists())
            _affectedObject.SetActive(_active);
    }

    protected override void OnDestroy()
    {
        if (!_isListening)
            return;
        // gone before it was satisfied: the condition stops listening to the game
        _isListening = false;
        _affectCondition.OnSatisfied -= _satisfied;
        _affectCondition.SetActive(false);
    }
}
