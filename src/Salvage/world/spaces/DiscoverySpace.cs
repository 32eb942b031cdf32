using Implementations.Animations;
using Implementations.Conditions;
using Implementations.Items;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Interplay;

/// <summary>
/// A closed part of a level that opens for good once its condition is met (usually: enough items
/// delivered into its container). While closed it shows its trigger area; open, it shows its room
/// content and the trigger area goes. Opening plays the room's animation and puff and builds the
/// navigation again so units can walk in.
/// </summary>
public class DiscoverySpace : InterplayObject
{
    private const int OpeningAnimationMs = 500;

    // Authored.
    protected Transform _collectionPoint;
    protected SceneObject _room;
    protected Animator _roomAnimator;
    protected NavMeshSurface _navMeshSurface;
    protected SceneObject _triger;
    protected IItemsReceiver _itemsReceiver;
    protected IItemsContainer _itemContainer;
    protected AnimationsController _triggerAnimationsController;
    protected Animator _triggerAnimator;
    protected ParticleSystem _puffParticle;
    protected Condition _activateCondition;

    protected bool _isActive;

    private bool _isConstructed;
    private bool _isStarted;
    private Action<Condition> _satisfied;

    public event Action<DiscoverySpace> OnBecomeActive;

    public Transform CollectionPoint => _collectionPoint;

    public IItemsReceiver ItemsReceiver => _itemsReceiver;

    public IItemsContainer ItemContainer => _itemContainer;

    public bool IsActive => _isActive;

    public AnimationsController TriggerAnimationsController => _triggerAnimationsController;

    public NavMeshSurface NavMeshSurface => _navMeshSurface;

    public Animator TriggerAnimator => _triggerAnimator;

    public Condition ActivateCondition => _activateCondition;

    public void Construct(IObjectResolver objectResolver)
    {
        if (_activateCondition != null)
            objectResolver.Inject(_activateCondition);
        _isConstructed = true;
        // a level is injected after its objects were enabled: start what the enable could not
        if (IsActiveAndEnabled)
            StartWatching();
    }

    protected override void OnEnable()
    {
        if (_isConstructed)
            StartWatching();
    }

    protected override void OnDisable()
    {
        _isStarted = false;
        if (_activateCondition != null && _satisfied != null)
            _activateCondition.OnSatisfied -= _satisfied;
    }

    private void StartWatching()
    {
        if (_isStarted)
            return;
        _isStarted = true;
        OnWatchingStarted();
    }

    /// <summary>The condition is read (and, when not yet met, watched); the closed or open state follows.</summary>
    protected virtual void OnWatchingStarted()
    {
        if (InitializeCondition())
        {
            SetActive(true);
        }
        else
        {
            Subscribe();
            SetActive(false);
        }
        Generate();
    }

    /// <summary>Initializes the condition; true when it is met already.</summary>
    protected bool InitializeCondition()
    {
        if (_activateCondition == null)
            return false;
        _activateCondition.Initialize();
        return _activateCondition.WasSatisfied || _activateCondition.IsSatisfying();
    }

    protected void Subscribe()
    {
        if (_activateCondition == null)
            return;
        _satisfied ??= SatisfiedHandler;
        _activateCondition.OnSatisfied -= _satisfied;
        _activateCondition.OnSatisfied += _satisfied;
    }

    /// <summary>Room shown when open, trigger area shown when closed; the opening is announced once.</summary>
    public virtual void SetActive(bool value)
    {
        if (_room.Exists())
            _room.SetActive(value);
        if (_triger.Exists())
            _triger.SetActive(!value);
        if (value == _isActive)
            return;
        _isActive = value;
        if (value)
            OnBecomeActive?.Invoke(this);
    }

    /// <summary>Builds the navigation again (once for everything that asks in the same frame).</summary>
    public void Generate()
    {
        if (_navMeshSurface.Exists())
            _navMeshSurface.BuildNavMesh();
    }

    private void SatisfiedHandler(Condition condition)
    {
        if (_activateCondition != null && _satisfied != null)
            _activateCondition.OnSatisfied -= _satisfied;
        OnActivateConditionSatisfiedHandler(condition);
    }

    protected virtual void OnActivateConditionSatisfiedHandler(Condition condition)
    {
        Open().Forget();
    }

    private async Task Open()
    {
        SetActive(true);
        if (_roomAnimator.Exists())
            _roomAnimator.Enabled = true;
        if (_puffParticle.Exists())
            _puffParticle.Play();
        // the room's layout is there at once; the animation only dresses it
        Generate();
        await Routines.Delay(OpeningAnimationMs);
        if (!this.Exists())
            return;
        if (_roomAnimator.Exists())
            _roomAnimator.Enabled = false;
        Generate();
    }
}
