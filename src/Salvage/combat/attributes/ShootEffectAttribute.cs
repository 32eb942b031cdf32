using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>A shot is in progress on a ranged device and its owner. Valueless: its presence under the effects tag is the signal.</summary>
public class ShootEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "ShootEffectAttribute".GetHashCode();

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
        return new ShootEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is ShootEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
