using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>A rifle is aiming: toggled by its alternative use; while present the weapon sits at its aiming position. Valueless: its presence under the effects tag is the signal.</summary>
public class AimEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "AimEffectAttribute".GetHashCode();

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
        return new AimEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is AimEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
