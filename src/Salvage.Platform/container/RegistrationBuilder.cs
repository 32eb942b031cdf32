/*
 * Gathers what is needed to register one class: service types, lifetime and values for named
 * parameters. The public methods change this one builder and return it, so calls chain in any
 * order. Nothing is constructed here; the internal properties expose the lists as they currently
 * stand.
 */
namespace Salvage.Platform.Container;

/// <summary>One class registration: the services it is known by, its lifetime and its named parameters.</summary>
public sealed class RegistrationBuilder
{
    /// <summary>
    /// Empty until one of the As methods adds to it; the constructor does not enter the class
    /// itself.
    /// </summary>
    private readonly List<Type> _services = new();
    private readonly List<NamedValue> _parameters = new();

    internal RegistrationBuilder(Type implementationType, Lifetime lifetime)
    {
        ImplementationType = implementationType;
        Lifetime = lifetime;
    }

    internal Type ImplementationType { get; }

    internal Lifetime Lifetime { get; }

    internal IReadOnlyList<Type> Services => _services;

    internal IReadOnlyList<NamedValue> Parameters => _parameters;

    /// <summary>A constructor or <c>Construct(...)</c> parameter named exactly <paramref name="name"/>
    /// receives <paramref name="value"/> instead of a resolved object.</summary>
    public RegistrationBuilder WithParameter(string name, object value)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("A named parameter needs a name.", nameof(name));
        // A repeated name replaces the earlier value in place: "speed" set to 1 and then 2 leaves
        // one entry holding 2. Injector takes the first match, so a second entry would never be
        // read.
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Name == name)
            {
                _parameters[i] = new NamedValue(name, value);
                return this;
            }
        }
        _parameters.Add(new NamedValue(name, value));
        return this;
    }

    public RegistrationBuilder As<TInterface>() => As(typeof(TInterface));

    public RegistrationBuilder As(Type serviceType)
    {
        if (!serviceType.IsAssignableFrom(ImplementationType))
            throw new ContainerException($"{ImplementationType.FullName} cannot be registered as {serviceType.FullName}: it does not implement it.");
        AddService(serviceType);
        return this;
    }

    public RegistrationBuilder AsSelf()
    {
        AddService(ImplementationType);
        return this;
    }

    /// <summary>Adds every interface of the class except the disposal interfaces, which nobody resolves by.</summary>
    public RegistrationBuilder AsImplementedInterfaces()
    {
        // GetInterfaces also returns inherited interfaces; a class with only disposal interfaces
        // gains no service here.
        foreach (var serviceType in ImplementationType.GetInterfaces())
        {
            if (serviceType == typeof(IDisposable) || serviceType == typeof(IAsyncDisposable))
                continue;
            AddService(serviceType);
        }
        return this;
    }

    private void AddService(Type serviceType)
    {
        // Keeps each type once, in the order first added, so overlapping As calls do no harm.
        if (!_services.Contains(serviceType))
            _services.Add(serviceType);
    }
}

/// <summary>
/// A null Value still counts as a match: Injector compares Name only and passes Value on without
/// resolving.
/// </summary>
internal readonly record struct NamedValue(string Name, object Value);
