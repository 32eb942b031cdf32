/*
 * Gathers registrations until Build, which translates them in order into Autofac registrations,
 * builds the container and starts the entry points. Apply chooses how each class is constructed,
 * and Finish adds its lifetime and the injection that follows construction. Entry points are
 * ordinary registrations that are also remembered in a second list, so StartEntryPoints can create
 * and initialise them once the container exists. A builder is used once: after Build begins,
 * registering or building again throws.
 */
using System.Reflection;
using Autofac;
using Autofac.Builder;

namespace Salvage.Platform.Container;

/// <summary>Collects registrations in order and builds them into an Autofac container.</summary>
public sealed class ContainerBuilder : IContainerBuilder
{
    // Class and instance registrations in one list: when two register the same service, the later wins.
    private readonly List<object> _registrations = new();
    /// <summary>
    /// Each entry here is also in the main list, which is the one Build hands to Autofac; this one
    /// only decides what is started and in which order.
    /// </summary>
    private readonly List<RegistrationBuilder> _entryPoints = new();
    private bool _built;

    public RegistrationBuilder Register<T>(Lifetime lifetime) where T : class => Register(typeof(T), lifetime);

    /// <summary>
    /// The object returned is the one kept in the list and is read only during Build, so services
    /// or parameters the caller adds to it before then still count.
    /// </summary>
    public RegistrationBuilder Register(Type implementationType, Lifetime lifetime)
    {
        ArgumentNullException.ThrowIfNull(implementationType);
        ThrowIfBuilt();
        if (implementationType.IsAbstract || implementationType.IsInterface)
            throw new ContainerException($"{implementationType.FullName} cannot be registered: the container can only construct a concrete class.");
        var registration = new RegistrationBuilder(implementationType, lifetime);
        _registrations.Add(registration);
        return registration;
    }

    /// <summary>
    /// The instance is exposed as TInterface to begin with. It stays the caller's to dispose,
    /// because Build marks it as externally owned.
    /// </summary>
    public InstanceRegistrationBuilder RegisterInstance<TInterface>(TInterface instance) where TInterface : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        ThrowIfBuilt();
        var registration = new InstanceRegistrationBuilder(instance, typeof(TInterface));
        _registrations.Add(registration);
        return registration;
    }

    public RegistrationBuilder RegisterEntryPoint<T>(Lifetime lifetime = Lifetime.Singleton) where T : class
    {
        // AsSelf is needed because StartEntryPoints resolves by the implementation class, which
        // the interfaces alone would not make resolvable.
        var registration = Register(typeof(T), lifetime).AsImplementedInterfaces().AsSelf();
        _entryPoints.Add(registration);
        return registration;
    }

    public IObjectResolver Build()
    {
        ThrowIfBuilt();
        // Set before any work, so a Build that throws cannot be retried on the same builder.
        _built = true;

        var builder = new Autofac.ContainerBuilder();
        // Made before the container so that it can be registered as a service inside it; Bind
        // connects the two afterwards.
        var resolver = new ObjectResolver();
        // The resolver disposes the container, so the container must not dispose the resolver.
        builder.RegisterInstance(resolver).As<IObjectResolver>().ExternallyOwned();

        foreach (var registration in _registrations)
        {
            if (registration is InstanceRegistrationBuilder instance)
                builder.RegisterInstance(instance.Instance).As(instance.Services.ToArray()).ExternallyOwned();
            else
                Apply(builder, (RegistrationBuilder)registration);
        }

        // Bind has to come before StartEntryPoints, which resolves through this resolver.
        resolver.Bind(builder.Build());
        StartEntryPoints(resolver);
        return resolver;
    }

    /// <summary>
    /// A registration that names no services is offered under its own class.
    /// </summary>
    private static void Apply(Autofac.ContainerBuilder builder, RegistrationBuilder registration)
    {
        var type = registration.ImplementationType;
        var services = registration.Services.Count > 0
            ? registration.Services.ToArray()
            : new[] { type };
        var parameters = registration.Parameters;
        var constructor = OnlyParameterlessConstructor(type);
        if (constructor != null)
        {
            // A class with only its parameterless constructor is made directly: Autofac's constructor
            // binding would compile a factory for it while the container is built, a good part of the start.
            var made = Autofac.Builder.RegistrationBuilder.ForDelegate(type, (_, _) => constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, Array.Empty<object>(), null)).As(services);
            Finish(made, registration, parameters);
            // The registration is finished first and handed over in a callback, which Autofac runs
            // while building its container. Named parameters have no constructor to go to on this
            // path, so they only reach the injection set up in Finish.
            builder.RegisterCallback(registry => Autofac.Builder.RegistrationBuilder.RegisterSingleComponent(registry, made));
            return;
        }

        // Autofac picks the constructor here, and each named value is matched to the constructor
        // parameter of the same name.
        var autofacRegistration = builder.RegisterType(type).As(services);
        for (int i = 0; i < parameters.Count; i++)
            autofacRegistration.WithParameter(new NamedParameter(parameters[i].Name, parameters[i].Value));
        Finish(autofacRegistration, registration, parameters);
    }

    private static void Finish<TData>(IRegistrationBuilder<object, TData, SingleRegistrationStyle> autofacRegistration,
        RegistrationBuilder registration, IReadOnlyList<NamedValue> parameters)
    {
        // Singleton gives one shared instance; any other lifetime gives one instance per Autofac
        // lifetime scope.
        if (registration.Lifetime == Lifetime.Singleton)
            autofacRegistration.SingleInstance();
        else
            autofacRegistration.InstancePerLifetimeScope();

        // Injection runs once an instance has been constructed, with the same named values. The
        // handler is attached only to classes that have construct methods, sparing the others the
        // call.
        if (Injector.HasConstructMethods(registration.ImplementationType))
            autofacRegistration.OnActivated(e => Injector.Inject(e.Instance, e.Context, parameters));
    }

    private static ConstructorInfo OnlyParameterlessConstructor(Type type)
    {
        // Non-public constructors are counted too. A class with a public parameterless constructor
        // and an internal one taking an int has two, so null is returned and Autofac's own binding
        // handles it.
        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return constructors.Length == 1 && constructors[0].IsPublic && constructors[0].GetParameters().Length == 0 ? constructors[0] : null;
    }

    private void StartEntryPoints(ObjectResolver resolver)
    {
        // Create every entry point first (each pulls in what it depends on), then initialise them,
        // both in registration order. A failed construction ends the start-up; a failed Initialize does not.
        var created = new object[_entryPoints.Count];
        try
        {
            // Resolving by class creates the instance now; singletons are otherwise not
            // constructed until something asks for them.
            for (int i = 0; i < _entryPoints.Count; i++)
                created[i] = resolver.Resolve(_entryPoints[i].ImplementationType);
        }
        catch
        {
            // Build will not return the resolver after a failure, so nobody else could dispose the
            // container and what it has already created.
            resolver.Dispose();
            throw;
        }

        for (int i = 0; i < created.Length; i++)
        {
            // An entry point need not be initialisable; for such a class, being created is the
            // whole start.
            if (created[i] is not IInitializable initializable)
                continue;
            try
            {
                initializable.Initialize();
            }
            catch (Exception exception)
            {
                // Logged and passed over, so the remaining entry points are still initialised and
                // Build still returns its resolver.
                Log.Exception(exception);
            }
        }
    }

    private void ThrowIfBuilt()
    {
        if (_built)
            throw new InvalidOperationException("The container has already been built; registrations can no longer change.");
    }
}
