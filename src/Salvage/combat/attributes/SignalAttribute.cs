using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// Base of the attributes without a value: their presence under a tag is the whole signal. SetInstance
/// takes nothing over, nothing is ever raised, a copy is a new empty object of the run-time class, and
/// an attribute is equal to any of its own class and hashes its class name.
/// </summary>
public abstract class SignalAttribute : IAttribute
{
    // There is no value to change, so there is nothing to subscribe to.
    public event Action<IAttribute> OnChanged
    {
        add { }
        remove { }
    }

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
    }

    public IAttribute CopyInstance()
    {
        return (IAttribute)Activator.CreateInstance(GetType());
    }

    public override bool Equals(object obj)
    {
        return obj != null && GetType().IsInstanceOfType(obj);
    }

    public override int GetHashCode()
    {
        // The run-time type caches its name, so this allocates nothing.
        return GetType().Name.GetHashCode();
    }
}
