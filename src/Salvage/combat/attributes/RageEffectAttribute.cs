using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>Rage mode is on for this device: it shoots rage projectiles. Valueless: its presence under the effects tag is the signal.</summary>
public class RageEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "RageEffectAttribute".GetHashCode();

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
        return new RageEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is RageEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
