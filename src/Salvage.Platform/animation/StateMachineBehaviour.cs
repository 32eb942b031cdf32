namespace Salvage.Platform;

/// <summary>
/// Code attached to an animator state. The controller holds templates; every animator plays copies
/// of its own (made when it binds), so a behaviour may keep per-object state and events in fields.
/// OnStateEnter runs when the state starts to play (a cross-fade into it begins, or an instant switch),
/// OnStateExit when it starts to be left, OnStateUpdate on every animator step while it plays.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The copy an animator plays; override <see cref="OnInstanced"/> to reset what must not be shared.</summary>
    internal StateMachineBehaviour CreateInstance()
    {
        var copy = (StateMachineBehaviour)MemberwiseClone();
        copy.OnInstanced();
        return copy;
    }

    /// <summary>Called on a fresh copy: fields copied from the template that must not be shared are reset here.</summary>
    protected virtual void OnInstanced() { }
}
