using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>A request for the active device's alternative use; consumed as soon as it is seen. Valueless: its presence under the effects tag is the signal.</summary>
public class ExtraUseEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "ExtraUseEffectAttribute".GetHashCode();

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
        return new ExtraUseEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is ExtraUseEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
