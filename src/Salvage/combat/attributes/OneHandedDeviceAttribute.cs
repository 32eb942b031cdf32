using Implementations.Fundamentals;

// The marker has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>Base of the left- and right-handed device markers; each side makes its own copies.</summary>
public abstract class OneHandedDeviceAttribute : IAttribute
{
    private static readonly int ClassHash = "OneHandedDeviceAttribute".GetHashCode();

    public event Action<IAttribute> OnChanged;

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
    }

    public abstract IAttribute CopyInstance();

    public override bool Equals(object obj)
    {
        return obj is OneHandedDeviceAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
