namespace Salvage.Platform;

/// <summary>
/// Base of scene objects and components. A destroyed object stays a valid C# reference but reads as
/// absent through <see cref="EngineObjectExtensions.Exists"/>; game rules rely on that.
/// </summary>
public abstract class EngineObject
{
    private static int _lastInstanceId;
    private string _name;

    /// <summary>Unique per object for the whole run (pools and caches key objects by it).</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _lastInstanceId);

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public bool IsDestroyed { get; internal set; }

    protected EngineObject(string name) => _name = name ?? string.Empty;

    /// <summary>Destroys a scene object with its children, or one component. Destroying twice is harmless.</summary>
    public static void Destroy(EngineObject obj)
    {
        switch (obj)
        {
            case null: return;
            case SceneObject sceneObject: sceneObject.DestroyTree(); break;
            case Transform transform: transform.SceneObject.DestroyTree(); break;
            case Component component: component.SceneObject.RemoveComponent(component); break;
        }
    }

    public override string ToString() => _name;
}
