using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>A request to reload the active device; consumed as soon as it is seen. Valueless: its presence under the effects tag is the signal.</summary>
public class RefreshEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "RefreshEffectAttribute".GetHashCode();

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
        return new RefreshEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is RefreshEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
