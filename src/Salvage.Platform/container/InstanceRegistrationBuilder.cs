/*
 * Pairs one existing object with the list of types it is registered under. The constructor enters
 * the first type unchecked; AsSelf and As append others and return the same builder, so calls
 * chain.
 */
namespace Salvage.Platform.Container;

/// <summary>A ready-made object registration.</summary>
public sealed class InstanceRegistrationBuilder
{
    private readonly List<Type> _services = new();

    internal InstanceRegistrationBuilder(object instance, Type serviceType)
    {
        Instance = instance;
        _services.Add(serviceType);
    }

    internal object Instance { get; }

    internal IReadOnlyList<Type> Services => _services;

    /// <summary>Makes the object resolvable by its own class too, not only by the registered interface.</summary>
    public InstanceRegistrationBuilder AsSelf()
    {
        var ownType = Instance.GetType();
        // If the object was registered under its own class, the list already holds it and stays
        // unchanged.
        if (!_services.Contains(ownType))
            _services.Add(ownType);
        return this;
    }

    public InstanceRegistrationBuilder As<TInterface>()
    {
        var serviceType = typeof(TInterface);
        // Tests the object's run-time class, so an interface unrelated to the first registered
        // type is accepted.
        if (!serviceType.IsInstanceOfType(Instance))
            throw new ContainerException($"{Instance.GetType().FullName} cannot be registered as {serviceType.FullName}: it does not implement it.");
        if (!_services.Contains(serviceType))
            _services.Add(serviceType);
        return this;
    }
}
