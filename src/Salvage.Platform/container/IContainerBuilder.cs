namespace Salvage.Platform.Container;

/// <summary>Collects registrations; <see cref="Build"/> turns them into a container.</summary>
public interface IContainerBuilder
{
    /// <summary>Registers a class that the container constructs (constructor, then every
    /// <c>Construct(...)</c> method). Without any <c>As...</c> call it is registered under its own class.</summary>
    RegistrationBuilder Register<T>(Lifetime lifetime) where T : class;

    /// <summary>Registers <paramref name="implementationType"/> like <see cref="Register{T}"/>.</summary>
    RegistrationBuilder Register(Type implementationType, Lifetime lifetime);

    /// <summary>Registers a ready-made object under <typeparamref name="TInterface"/> only (chain
    /// <c>.AsSelf()</c> to add its own class). The container does not inject into it and never disposes it.</summary>
    InstanceRegistrationBuilder RegisterInstance<TInterface>(TInterface instance) where TInterface : class;

    /// <summary>Registers a class under all its interfaces and its own class, creates it when the
    /// container is built and calls <see cref="IInitializable.Initialize"/> on it if it has it.
    /// Disposable entry points are disposed with the container.</summary>
    RegistrationBuilder RegisterEntryPoint<T>(Lifetime lifetime = Lifetime.Singleton) where T : class;

    /// <summary>Builds the container, creates the entry points in registration order, then initialises
    /// them in the same order. Can be called once.</summary>
    IObjectResolver Build();
}
