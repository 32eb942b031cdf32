using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// Drives a UI element's visual state (shown, hidden, pressed, ...) as a number on its animator: the
/// controller's transitions read the integer parameter "Current State".
/// </summary>
public class UiStateMachine : Component
{
    public const string CurrentStateParameter = "Current State";

    private Animator _animator;
    private bool _warned;

    public Animator Animator { get => _animator; set => _animator = value; }

    public void SetState(int state)
    {
        if (!_animator.Exists())
        {
            // an authoring slip: say it once, not on every state change
            if (!_warned) Log.Warning($"The UI state machine on '{SceneObject?.Name}' has no animator; state {state} is not shown");
            _warned = true;
            return;
        }
        _animator.SetInteger(CurrentStateParameter, state);
    }
}
