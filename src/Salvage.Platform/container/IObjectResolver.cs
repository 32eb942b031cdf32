namespace Salvage.Platform.Container;

/// <summary>The built container: resolution by type and injection into existing objects.
/// Disposing it disposes every disposable object the container created.</summary>
public interface IObjectResolver : IDisposable
{
    T Resolve<T>();

    object Resolve(Type type);

    bool TryResolve<T>(out T instance);

    bool TryResolve(Type type, out object instance);

    /// <summary>Calls every <c>Construct(...)</c> method of <paramref name="instance"/> (public or not,
    /// base classes first) with arguments resolved by type.</summary>
    void Inject(object instance);

    /// <summary>Injects into every component of <paramref name="sceneObject"/> and of all its children,
    /// inactive ones included (templates and pooled copies are often inactive when they are wired).</summary>
    void InjectSceneObject(SceneObject sceneObject);
}
