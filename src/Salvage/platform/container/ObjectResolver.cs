using Autofac;

namespace Salvage.Platform.Container;

/// <summary>The container as the game sees it, over an Autofac lifetime scope.</summary>
internal sealed class ObjectResolver : IObjectResolver
{
    private ILifetimeScope _scope;

    // Bound right after the Autofac container is built; it is registered as an instance before that,
    // so it can be resolved as a dependency like anything else.
    internal void Bind(ILifetimeScope scope) => _scope = scope;

    private ILifetimeScope Scope => _scope ?? throw new ObjectDisposedException(nameof(IObjectResolver),
        "The container is not built yet or has been disposed.");

    public T Resolve<T>() => Scope.Resolve<T>();

    public object Resolve(Type type) => Scope.Resolve(type);

    public bool TryResolve<T>(out T instance)
    {
        if (Scope.TryResolve(typeof(T), out var resolved))
        {
            instance = (T)resolved;
            return true;
        }
        instance = default;
        return false;
    }

    public bool TryResolve(Type type, out object instance) => Scope.TryResolve(type, out instance);

    public void Inject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        Injector.Inject(instance, Scope, null);
    }

    public void InjectSceneObject(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        // A fresh list each time: a Construct may itself create and inject objects.
        var components = sceneObject.GetComponentsInChildren<Component>(includeInactive: true);
        var scope = Scope;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].Exists())
                Injector.Inject(components[i], scope, null);
        }
    }

    public void Dispose()
    {
        var scope = _scope;
        _scope = null;
        scope?.Dispose();
    }
}
