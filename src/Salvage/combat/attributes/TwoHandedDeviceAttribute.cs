using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>Handedness marker of device data; nothing in the game reads it. Valueless: its presence under the effects tag is the signal.</summary>
public class TwoHandedDeviceAttribute : IAttribute
{
    private static readonly int ClassHash = "TwoHandedDeviceAttribute".GetHashCode();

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
        return new TwoHandedDeviceAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is TwoHandedDeviceAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
