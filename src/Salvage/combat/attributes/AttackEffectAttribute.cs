using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>An enemy has the player within attack distance in front of it; drives its attack loop. Valueless: its presence under the effects tag is the signal.</summary>
public class AttackEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "AttackEffectAttribute".GetHashCode();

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
        return new AttackEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is AttackEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
