using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Interplay;

/// <summary>
/// Routes what its trigger providers report to the behaviour registered for the object's exact class
/// (a <c>Player</c> does not match an entry for <c>Unit</c>, nor the reverse).
/// </summary>
public class InterplayController : Component
{
    private Dictionary<Type, IInterplayBehaviour> _interplayBehaviours = new();
    private bool _isConstructed;

    public IReadOnlyDictionary<Type, IInterplayBehaviour> InterplayBehaviours => _interplayBehaviours;

    /// <summary>Injects every behaviour in the map, in the map's order.</summary>
    public void Construct(IObjectResolver objectResolver)
    {
        if (_interplayBehaviours == null)
            return;
        var behaviours = new List<IInterplayBehaviour>(_interplayBehaviours.Values);
        foreach (var behaviour in behaviours)
            if (behaviour != null)
                objectResolver.Inject(behaviour);
        _isConstructed = true;
        if (IsActiveAndEnabled)
            TellBound(true);
    }

    protected override void OnEnable()
    {
        // a fresh instance is enabled before it is injected; its behaviours start in Construct
        if (_isConstructed)
            TellBound(true);
    }

    protected override void OnDisable()
    {
        if (_isConstructed)
            TellBound(false);
    }

    private void TellBound(bool enabled)
    {
        if (_interplayBehaviours == null)
            return;
        foreach (var behaviour in _interplayBehaviours.Values)
        {
            if (behaviour is not IControllerBoundBehaviour bound)
                continue;
            if (enabled)
                bound.ControllerEnabled(this);
            else
                bound.ControllerDisabled(this);
        }
    }

    public void Interplay(IInterplayObject interplayObject)
    {
        if (interplayObject != null && _interplayBehaviours != null
            && _interplayBehaviours.TryGetValue(interplayObject.GetType(), out var behaviour) && behaviour != null)
            behaviour.Interplay(interplayObject);
    }

    public void Break(IInterplayObject interplayObject)
    {
        if (interplayObject != null && _interplayBehaviours != null
            && _interplayBehaviours.TryGetValue(interplayObject.GetType(), out var behaviour) && behaviour != null)
            behaviour.Break(interplayObject);
    }

    protected override void OnDestroy()
    {
        if (_interplayBehaviours == null)
            return;
        foreach (var behaviour in _interplayBehaviours.Values)
            (behaviour as IRevocableBehaviour)?.RevokeInstantiatedAssets();
    }
}
