using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Salvage.Platform;

/// <summary>
/// A joint that turns about one axis only, for knees and elbows: the limb turns about
/// <see cref="PhysicsJoint.Axis"/> through the anchor, between <see cref="MinAngle"/> and
/// <see cref="MaxAngle"/> degrees from the pose the joint was built in (positive turns the
/// limb counter-clockwise seen from the axis' tip, as quaternions do).
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    // a little give at the limit keeps a bent knee from rattling against it
    private const float LimitSoftness = 0.002f;
    private const float LimitBias = 0.1f;

    private BallSocket _socket;
    private HingeAngle _hinge;

    public float MinAngle { get; set; } = -90f;

    public float MaxAngle { get; set; }

    /// <summary>Current angle from the rest pose, degrees.</summary>
    public float Angle => _hinge != null && _hinge.IsValid ? (float)_hinge.Angle * 180f / MathF.PI : 0f;

    private protected override void Build(PhysicsSystem system, RigidBody connected, RigidBody own)
    {
        _socket = Add<BallSocket>(system, connected, own);
        _socket.Initialize(WorldAnchor.ToJ());
        _hinge = Add<HingeAngle>(system, connected, own);
        _hinge.Initialize(WorldAxis.ToJ(), AngularLimit.FromDegree(MinAngle, MaxAngle));
        _hinge.LimitSoftness = LimitSoftness;
        _hinge.LimitBias = LimitBias;
    }
}
