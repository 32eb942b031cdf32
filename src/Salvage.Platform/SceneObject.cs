/*
 * Runs the life cycle of one tree node and its components. RefreshComponent is the central step:
 * Attach, SetActive and Transform.SetParent lead to it, directly or through RefreshTree, and it
 * compares what a component should be doing with its Awoken and IsEnabledInEngine flags, calling
 * Awake, OnEnable or OnDisable only on a difference. The links of the tree live in Transform, so
 * walks up or down go through it. DestroyTree takes a subtree apart, children before their parent,
 * and a destroyed object accepts no new components.
 */
namespace Salvage.Platform;

/// <summary>
/// A node of a scene tree: a name, an active flag, a layer, a transform and an ordered list of
/// components. New objects join the active scene as roots.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    private bool _destroying;
    internal Scene RootScene;

    public SceneObject(string name = "Scene Object") : this(name, null, true) { }

    public SceneObject(string name, Transform parent, bool active = true) : base(name)
    {
        _activeSelf = active;
        Transform = new Transform { SceneObject = this };
        _components.Add(Transform);
        // SetParent returns early when the parent is unchanged, and a new transform's parent is
        // already null, so a root has to be added to the scene directly.
        if (parent != null) Transform.SetParent(parent, false);
        else Engine.Current?.Scenes.AddRoot(this);
    }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene the object's root belongs to (null for an object created without an engine).</summary>
    public Scene Scene => Transform.Root.SceneObject.RootScene;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0-31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Under an inactive parent the flag flips but the effective state is false before and
        // after, so no component is touched until the parent comes on.
        var before = ActiveInHierarchy;
        _activeSelf = value;
        if (before != ActiveInHierarchy) RefreshTree();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type} is not a component class that can be added", nameof(type));
        return Attach((Component)Activator.CreateInstance(type, true));
    }

    /// <summary>Adds a component built elsewhere (the content loader fills its fields first).</summary>
    public Component Attach(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"{component} already belongs to an object");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // The owner must be set before RefreshComponent, which skips components of other objects.
        // On an active object Awake, and OnEnable if the component is enabled, run before Attach
        // returns.
        component.SceneObject = this;
        _components.Add(component);
        RefreshComponent(component);
        return component;
    }

    /// <summary>
    /// T may be an interface, and the first match in list order wins. A destroyed object still
    /// lists its Transform, but marked destroyed, so nothing is found on it.
    /// </summary>
    public T GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and all its descendants, depth first, in component order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Leaves the list uncleared because the recursion adds to it; the public overloads start it
    /// empty.
    /// </summary>
    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        AppendComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
    }

    /// <summary>Brings every component of the subtree in line with its active-in-hierarchy state.</summary>
    internal void RefreshTree()
    {
        for (var i = 0; i < _components.Count; i++)
            RefreshComponent(_components[i]);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // A child switched off by its own flag is inactive both before and after a change
            // above it, so its subtree needs no visit.
            if (child._activeSelf) child.RefreshTree();
        }
    }

    internal void RefreshComponent(Component component)
    {
        if (component is Transform || component.IsDestroyed || component.SceneObject != this) return;
        var active = ActiveInHierarchy;
        if (active && !component.Awoken)
        {
            // Awake runs once, at the first refresh with the object active, even if the component
            // is disabled. The flag is set first so that a refresh from inside Awake does not call
            // it again.
            component.Awoken = true;
            Engine.Safely(component, static c => c.Awake());
            if (component.IsDestroyed) return;
            // Awake may have switched the object off or moved it, so the state is read again.
            active = ActiveInHierarchy;
        }

        var shouldRun = active && component.Enabled && !_destroying;
        if (shouldRun && !component.IsEnabledInEngine)
        {
            // Set before the callback so that a nested refresh does not register the component
            // twice. Without an engine OnEnable still runs, but nothing is registered.
            component.IsEnabledInEngine = true;
            var engine = Engine.Current;
            engine?.Register(component);
            engine?.Profiler?.Begin(component, FramePhase.Enable);
            Engine.Safely(component, static c => c.OnEnable());
            engine?.Profiler?.End();
        }
        else if (!shouldRun && component.IsEnabledInEngine)
        {
            component.IsEnabledInEngine = false;
            var engine = Engine.Current;
            engine?.Unregister(component);
            engine?.Profiler?.Begin(component, FramePhase.Disable);
            Engine.Safely(component, static c => c.OnDisable());
            engine?.Profiler?.End();
        }
    }

    internal void RemoveComponent(Component component)
    {
        if (component is Transform || component.IsDestroyed || component.SceneObject != this) return;
        if (component.IsEnabledInEngine)
        {
            component.IsEnabledInEngine = false;
            Engine.Current?.Unregister(component);
            Engine.Safely(component, static c => c.OnDisable());
        }
        // A component that was never awoken gets no OnDestroy. The component is marked and
        // delisted only afterwards, so its callbacks can still find it with GetComponent.
        if (component.Awoken) Engine.Safely(component, static c => c.OnDestroy());
        component.IsDestroyed = true;
        _components.Remove(component);
    }

    internal void DestroyTree()
    {
        if (IsDestroyed || _destroying) return;
        // Stops a nested call from starting the teardown again, and makes RefreshComponent refuse
        // to enable components here meanwhile.
        _destroying = true;
        // A child unlinks itself from this transform near the end of its own DestroyTree, which is
        // what brings ChildCount down.
        while (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(Transform.ChildCount - 1).SceneObject;
            child.DestroyTree();
        }
        // Index 0 is the Transform, added first by the constructor; it stays, since the unlinking
        // below needs it. Going backwards keeps the lower indexes valid as entries are removed.
        for (var i = _components.Count - 1; i >= 1; i--)
            RemoveComponent(_components[i]);
        if (Transform.Parent != null) Transform.DetachFromParent();
        else RootScene?.RemoveRoot(this);
        Transform.IsDestroyed = true;
        IsDestroyed = true;
    }
}
