/*
 * Forwards parameter and layer-weight writes to one animator, and merges the events of its tagged
 * states into four events keyed by state id. The animator must be assigned before Construct runs,
 * because Construct is where the state behaviours are collected, injected and subscribed to.
 * Assigning another animator later redirects the setters only; the events keep coming from the
 * behaviours already subscribed. While the animator is null, the setters do nothing.
 */
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Animations;

/// <summary>
/// The one place game code talks to an object's animator: parameters, layer weights, and the four
/// events of every tagged state (<see cref="AnimationBehaviour"/>) of the animator, by state id.
/// </summary>
public class AnimationsController : Component
{
    private Animator _animator;

    [NonSerialized] private List<AnimationBehaviour> _animationsBehaviours = new();

    public event Action<string> OnAnimationStartEnter;

    public event Action<string> OnAnimationFinishEnter;

    public event Action<string> OnAnimationStartExit;

    public event Action<string> OnAnimationFinishExit;

    public Animator Animator
    {
        get => _animator;
        set => _animator = value;
    }

    public IReadOnlyList<AnimationBehaviour> AnimationsBehaviours => _animationsBehaviours;

    public void Construct(IObjectResolver objectResolver)
    {
        // With no live animator nothing is subscribed, so the four events stay silent even if one
        // is assigned afterwards, unless Construct runs again.
        if (!_animator.Exists())
            return;
        var behaviours = _animator.GetBehaviours<AnimationBehaviour>();
        foreach (var behaviour in behaviours)
        {
            // A null resolver skips only the injection; the behaviour is still subscribed and
            // listed.
            objectResolver?.Inject(behaviour);
            behaviour.OnAnimationStartEnter += OnAnimationStartEnterHandler;
            behaviour.OnAnimationFinishEnter += OnAnimationFinishEnterHandler;
            behaviour.OnAnimationStartExit += OnAnimationStartExitHandler;
            behaviour.OnAnimationFinishExit += OnAnimationFinishExitHandler;
        }
        _animationsBehaviours.AddRange(behaviours);
    }

    public void SetTrigger(string id) => _animator?.SetTrigger(id);

    public void SetValue(string id, bool value) => _animator?.SetBool(id, value);

    public void SetValue(string id, int value) => _animator?.SetInteger(id, value);

    public void SetValue(string id, float value) => _animator?.SetFloat(id, value);

    /// <summary>By a parameter id (<see cref="Animator.ParameterId"/>): for values set every frame.</summary>
    public void SetTrigger(int id) => _animator?.SetTrigger(id);

    public void SetValue(int id, bool value) => _animator?.SetBool(id, value);

    public void SetValue(int id, int value) => _animator?.SetInteger(id, value);

    public void SetValue(int id, float value) => _animator?.SetFloat(id, value);

    public void SetLayerWeight(int layerIndex, float weight) => _animator?.SetLayerWeight(layerIndex, weight);

    /// <summary>
    /// The layer index is dropped here, so states sharing an id on two layers look the same to
    /// listeners: ("run", 0) and ("run", 1) both arrive as "run".
    /// </summary>
    private void OnAnimationStartEnterHandler(string id, int layerIndex) => OnAnimationStartEnter?.Invoke(id);

    private void OnAnimationFinishEnterHandler(string id, int layerIndex) => OnAnimationFinishEnter?.Invoke(id);

    private void OnAnimationStartExitHandler(string id, int layerIndex) => OnAnimationStartExit?.Invoke(id);

    private void OnAnimationFinishExitHandler(string id, int layerIndex) => OnAnimationFinishExit?.Invoke(id);
}
