using Salvage.Platform;

namespace Implementations.Animations;

/// <summary>
/// Tags an animator state with an id and turns its entry and exit into four events: start and finish
/// of entering (finish once the layer's cross-fade into the state is over), start and finish of leaving.
/// A finish is skipped when the state is left (or entered again) before the cross-fade ends.
/// </summary>
public class AnimationBehaviour : StateMachineBehaviour
{
    private string _id = string.Empty;

    [NonSerialized] private bool _isActive;

    public event Action<string, int> OnAnimationStartEnter;

    public event Action<string, int> OnAnimationFinishEnter;

    public event Action<string, int> OnAnimationStartExit;

    public event Action<string, int> OnAnimationFinishExit;

    public string Id
    {
        get => _id;
        set => _id = value ?? string.Empty;
    }

    /// <summary>The state is entered and not yet left.</summary>
    public bool IsActive => _isActive;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => Entering(animator, layerIndex).Forget();

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => Leaving(animator, layerIndex).Forget();

    private async Task Entering(Animator animator, int layerIndex)
    {
        _isActive = true;
        OnAnimationStartEnter?.Invoke(_id, layerIndex);
        await Routines.WaitWhile(() => InTransition(animator, layerIndex) && _isActive);
        if (_isActive)
            OnAnimationFinishEnter?.Invoke(_id, layerIndex);
    }

    private async Task Leaving(Animator animator, int layerIndex)
    {
        _isActive = false;
        OnAnimationStartExit?.Invoke(_id, layerIndex);
        await Routines.WaitWhile(() => InTransition(animator, layerIndex) && !_isActive);
        if (!_isActive)
            OnAnimationFinishExit?.Invoke(_id, layerIndex);
    }

    // A destroyed animator is in no transition: the pending finish comes at once rather than never.
    private static bool InTransition(Animator animator, int layerIndex) => animator.Exists() && animator.IsInTransition(layerIndex);

    protected override void OnInstanced()
    {
        _isActive = false;
        OnAnimationStartEnter = null;
        OnAnimationFinishEnter = null;
        OnAnimationStartExit = null;
        OnAnimationFinishExit = null;
    }
}
