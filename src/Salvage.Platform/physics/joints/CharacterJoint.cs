using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Salvage.Platform;

/// <summary>
/// A ball joint with limits, for shoulders, hips, the spine and the neck: the limb turns about the
/// anchor, its twist about <see cref="PhysicsJoint.Axis"/> stays within the twist limits and the axis
/// itself swings within an elliptical cone: up to <see cref="Swing1Limit"/> degrees about
/// <see cref="SwingAxis"/> and up to <see cref="Swing2Limit"/> about the axis at right angles to both.
/// Limits are measured from the pose the joint was built in.
/// </summary>
public sealed class CharacterJoint : PhysicsJoint
{
    // the smallest cone the physics library accepts; a "locked" swing is this tight
    private const float MinSwing = 0.5f;
    // a softer correction than the library's default keeps twist limits from jittering
    private const float TwistBias = 0.05f;

    private BallSocket _socket;
    private EllipticalConeLimit _cone;
    private TwistAngle _twist;

    /// <summary>In this object's local space; the first swing turns about it.</summary>
    public Vector3 SwingAxis { get; set; } = Vector3.UnitY;

    /// <summary>Degrees; the twist may turn down to this (negative) angle.</summary>
    public float LowTwistLimit { get; set; } = -20f;

    /// <summary>Degrees; the twist may turn up to this angle.</summary>
    public float HighTwistLimit { get; set; } = 70f;

    /// <summary>Degrees of swing about <see cref="SwingAxis"/>.</summary>
    public float Swing1Limit { get; set; } = 40f;

    /// <summary>Degrees of swing about the axis at right angles to the twist and swing axes.</summary>
    public float Swing2Limit { get; set; } = 40f;

    /// <summary>Current swing of the limb's axis away from its rest direction, degrees.</summary>
    public float SwingAngle => _cone != null && _cone.IsValid ? Degrees((float)SwingRadians()) : 0f;

    /// <summary>Current twist about the axis from its rest, degrees.</summary>
    public float TwistAngle => _twist != null && _twist.IsValid ? Degrees((float)_twist.Angle) : 0f;

    private protected override void Build(PhysicsSystem system, RigidBody connected, RigidBody own)
    {
        var anchor = WorldAnchor;
        var axis = WorldAxis;
        var swing = Transform.TransformDirection(SwingAxis);
        // the swing axis must stand at right angles to the twist axis
        swing -= axis * Vector3.Dot(swing, axis);
        swing = swing.LengthSquared() > 1e-8f ? Vector3.Normalize(swing) : Perpendicular(axis);

        _socket = Add<BallSocket>(system, connected, own);
        _socket.Initialize(anchor.ToJ());

        // turning about the swing axis tilts the twist axis toward (swing x axis); the cone's reference
        // direction is the swing axis itself, so the tilt along it is the second swing
        var swing1 = MathF.Max(MinSwing, Swing1Limit);
        var swing2 = MathF.Max(MinSwing, Swing2Limit);
        _cone = Add<EllipticalConeLimit>(system, connected, own);
        _cone.Initialize(axis.ToJ(), axis.ToJ(), swing.ToJ(),
            AngularLimit.FromDegree(0f, swing2), AngularLimit.FromDegree(0f, swing1));

        _twist = Add<Jitter2.Dynamics.Constraints.TwistAngle>(system, connected, own);
        _twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(LowTwistLimit, HighTwistLimit));
        _twist.Bias = TwistBias;
    }

    private double SwingRadians()
    {
        var a = _cone.AxisBody1.ToNumerics();
        var b = _cone.AxisBody2.ToNumerics();
        return Math.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
    }

    private static float Degrees(float radians) => radians * 180f / MathF.PI;
}
