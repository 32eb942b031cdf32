using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// What a transform tween reads and writes. Scene transforms reach it through an adapter; tests and
/// other movable things can implement it directly. A target that is no longer alive ends its tweens
/// silently on the next update.
/// </summary>
public interface ITweenTarget
{
    bool IsAlive { get; }
    Vector3 Position { get; set; }
    Vector3 LocalPosition { get; set; }
    Quaternion Rotation { get; set; }
    Quaternion LocalRotation { get; set; }
    Vector3 LocalScale { get; set; }
}
