namespace Salvage.Platform;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: Awake once when its object is first active in the
/// hierarchy, OnEnable/OnDisable as it becomes active-and-enabled or stops being so, Start before its
/// first Update, then Update, LateUpdate and FixedUpdate every frame or fixed step, OnDestroy at the end.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    // slots in the engine's per-phase lists (-1 = not registered)
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1;
    internal bool Awoken, Started, StartQueued, IsEnabledInEngine;

    protected Component() : base(null) { }

    public SceneObject SceneObject { get; internal set; }

    public Transform Transform => SceneObject?.Transform;

    /// <summary>The component's own switch; the object must also be active in the hierarchy for it to run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => IsEnabledInEngine;

    /// <summary>A component is named by its object.</summary>
    public override string Name
    {
        get => SceneObject?.Name ?? base.Name;
        set { if (SceneObject != null) SceneObject.Name = value; }
    }

    public int Layer => SceneObject?.Layer ?? 0;

    public T GetComponent<T>() where T : class => SceneObject?.GetComponent<T>();

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject?.GetComponentInChildren<T>(includeInactive);

    public T GetComponentInParent<T>() where T : class => SceneObject?.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
