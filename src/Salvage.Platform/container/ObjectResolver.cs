using System.Text;
using Autofac;
using Autofac.Core;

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

    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type type)
    {
        var scope = Scope;
        try
        {
            return scope.Resolve(type);
        }
        catch (DependencyResolutionException error)
        {
            throw Explain($"Cannot resolve {type.FullName}", error);
        }
    }

    public bool TryResolve<T>(out T instance)
    {
        if (TryResolve(typeof(T), out var resolved))
        {
            instance = (T)resolved;
            return true;
        }
        instance = default;
        return false;
    }

    public bool TryResolve(Type type, out object instance)
    {
        var scope = Scope;
        try
        {
            return scope.TryResolve(type, out instance);
        }
        catch (DependencyResolutionException error)
        {
            throw Explain($"Cannot resolve {type.FullName}", error);
        }
    }

    public void Inject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        InjectInto(instance, Scope);
    }

    public void InjectSceneObject(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        // A fresh list each time: a Construct may itself create and inject objects.
        var components = sceneObject.GetComponentsInChildren<Component>(includeInactive: true);
        var scope = Scope;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Exists())
                continue;
            try
            {
                InjectInto(component, scope);
            }
            catch (ContainerException error)
            {
                // a service the scene asks for is not installed (content can leave an installer out): the
                // component is switched off so it never runs without it, and the rest of the scene goes on
                component.Enabled = false;
                Log.Error($"{component} is switched off, a service it needs is missing: {error.Message}");
            }
        }
    }

    private static void InjectInto(object instance, ILifetimeScope scope)
    {
        try
        {
            Injector.Inject(instance, scope, null);
        }
        catch (DependencyResolutionException error)
        {
            throw Explain($"Cannot inject into {instance.GetType().FullName}", error);
        }
    }

    // Autofac's outer message often only says "see the inner exception"; the whole chain in one line
    // says which class needed what.
    private static ContainerException Explain(string what, Exception error)
    {
        var text = new StringBuilder(what);
        for (var current = error; current != null; current = current.InnerException)
        {
            if (current.Message.Contains("See the InnerException for details", StringComparison.Ordinal))
                continue;
            text.Append(" -> ").Append(current.Message);
        }
        return new ContainerException(text.ToString(), error);
    }

    public void Dispose()
    {
        var scope = _scope;
        _scope = null;
        scope?.Dispose();
    }
}
