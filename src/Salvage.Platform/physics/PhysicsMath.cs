/*
 * Converts vectors and quaternions component by component, and derives the spin that carries a
 * kinematic body to its transform within one step.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Salvage.Platform;

/// <summary>Conversions between the engine's System.Numerics types and the physics library's.</summary>
internal static class PhysicsMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 AbsScale(Vector3 scale) => Vector3.Abs(scale);

    /// <summary>The angular velocity (radians per second) that turns `from` into `to` in dt.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        // This is the turn applied after `from`, so its axis is in world space.
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // q and -q are the same rotation; W >= 0 picks the shorter way, so 270 degrees becomes 90
        // the other way.
        if (delta.W < 0) delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // Without a measurable turn there is no axis to divide out.
        if (sinHalf < 1e-6f || dt <= 0) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        // A 90 degree turn in 0.02 s gives 1.571 / 0.02, about 78.5 rad/s.
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    public static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
