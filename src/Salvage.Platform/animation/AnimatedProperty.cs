namespace Salvage.Platform;

/// <summary>The transform value a channel drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Keys are quaternions (x, y, z, w), blended the short way round.</summary>
    LocalRotation,
    /// <summary>Keys are Euler degrees (x, y, z) blended as numbers, so a key of 360 is a whole turn.</summary>
    LocalEulerAngles,
    LocalScale,
}
