using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Handedness marker of device data; nothing in the game reads it.</summary>
public class LeftHandedDeviceAttribute : OneHandedDeviceAttribute
{
    private static readonly int ClassHash = "LeftHandedDeviceAttribute".GetHashCode();

    public override IAttribute CopyInstance()
    {
        return new LeftHandedDeviceAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is LeftHandedDeviceAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
