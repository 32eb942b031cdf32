using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>The unit is dead: adding it starts the death sequence and the drops; removing it resurrects. Valueless: its presence under the effects tag is the signal.</summary>
public class DeathAttribute : IAttribute
{
    private static readonly int ClassHash = "DeathAttribute".GetHashCode();

    public event Action<IAttribute> OnChanged;

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
    }

    public IAttribute CopyInstance()
    {
        return new DeathAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is DeathAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
