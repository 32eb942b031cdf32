using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>A request to use the active device (the player), or a pistol's alternative use. Valueless: its presence under the effects tag is the signal.</summary>
public class UseEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "UseEffectAttribute".GetHashCode();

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
        return new UseEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is UseEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
