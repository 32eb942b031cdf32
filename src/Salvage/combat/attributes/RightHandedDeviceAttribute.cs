/*
 * Replaces the signal base's reflective copy and run-time-type comparison with versions fixed to
 * this class, which carries no state beyond its presence.
 */
using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Handedness marker of device data; nothing in the game reads it.</summary>
public class RightHandedDeviceAttribute : OneHandedDeviceAttribute
{
    private static readonly int ClassHash = "RightHandedDeviceAttribute".GetHashCode();

    public override IAttribute CopyInstance()
    {
        return new RightHandedDeviceAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is RightHandedDeviceAttribute;
    }

    /// <summary>
    /// Instances all compare equal, so they must share one hash to match as keys.
    /// </summary>
    public override int GetHashCode()
    {
        return ClassHash;
    }
}
