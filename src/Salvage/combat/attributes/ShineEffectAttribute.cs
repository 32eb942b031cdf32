using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>A flashlight is on (held by the device and its owner). Valueless: its presence under the effects tag is the signal.</summary>
public class ShineEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "ShineEffectAttribute".GetHashCode();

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
        return new ShineEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is ShineEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
