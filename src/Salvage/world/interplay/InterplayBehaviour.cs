namespace Implementations.Interplay;

/// <summary>
/// A behaviour authored as a value inside an <see cref="InterplayController"/>; it gets its services
/// through its own <c>Construct</c> when the controller is injected.
/// </summary>
[Serializable]
public abstract class InterplayBehaviour : IInterplayBehaviour
{
    public abstract void Interplay(IInterplayObject interplayObject);

    public abstract void Break(IInterplayObject interplayObject);
}
