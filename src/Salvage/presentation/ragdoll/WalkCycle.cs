using System.Numerics;
using Salvage.Platform;

namespace Implementations.Ragdoll;

/// <summary>
/// A small code animation of a humanoid walking: the root moves along its forward axis and the limbs
/// swing in a two-step cycle (legs against arms, knees and elbows bending, the hips bobbing). It poses
/// every bone it moves each frame, so it can hand the body to a ragdoll and take it back. With a
/// <see cref="StayWithin"/> radius it turns back toward <see cref="Centre"/> before leaving that circle.
/// </summary>
public sealed class WalkCycle : Component
{
    private float _phase;

    public HumanoidBody Body { get; set; }

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 1.2f;

    /// <summary>Seconds for two steps.</summary>
    public float CycleLength { get; set; } = 1.1f;

    /// <summary>Degrees the thighs swing forward and back.</summary>
    public float LegSwing { get; set; } = 28f;

    public float ArmSwing { get; set; } = 24f;

    public Vector3 Centre { get; set; }

    /// <summary>Radius the walk stays within; 0 walks straight on.</summary>
    public float StayWithin { get; set; }

    /// <summary>Degrees per second the walker turns while heading back.</summary>
    public float TurnSpeed { get; set; } = 90f;

    protected override void Update()
    {
        if (Body == null) return;
        var dt = Time.DeltaTime;
        Steer(dt);
        Transform.Position += Transform.Forward * (Speed * dt);
        _phase = (_phase + dt / CycleLength) % 1f;
        Pose(_phase);
    }

    /// <summary>Poses the bones at a point of the cycle (0..1).</summary>
    public void Pose(float phase)
    {
        var angle = phase * MathF.Tau;
        var swing = MathF.Sin(angle);
        // a thigh swinging forward turns its bone's down axis toward +Z: a negative turn about X
        Body.UpperLegL.LocalRotation = AboutX(-LegSwing * swing);
        Body.UpperLegR.LocalRotation = AboutX(LegSwing * swing);
        // the knee of the leg swinging forward bends most on its way through
        Body.LowerLegL.LocalRotation = AboutX(Knee(angle));
        Body.LowerLegR.LocalRotation = AboutX(Knee(angle + MathF.PI));
        Body.UpperArmL.LocalRotation = AboutX(ArmSwing * swing);
        Body.UpperArmR.LocalRotation = AboutX(-ArmSwing * swing);
        Body.LowerArmL.LocalRotation = AboutX(-15f - 10f * MathF.Max(0f, -swing));
        Body.LowerArmR.LocalRotation = AboutX(-15f - 10f * MathF.Max(0f, swing));
        Body.Spine.LocalRotation = AboutY(4f * swing);
        Body.Chest.LocalRotation = AboutY(-6f * swing);
        Body.Head.LocalRotation = Quaternion.Identity;
        Body.Hips.LocalPosition = new Vector3(0f, HumanoidBody.HipsHeight - 0.03f + 0.03f * MathF.Abs(MathF.Cos(angle)), 0f);
        Body.Hips.LocalRotation = AboutY(-5f * swing);
    }

    private void Steer(float dt)
    {
        if (StayWithin <= 0f) return;
        var toCentre = Centre - Transform.Position;
        toCentre.Y = 0f;
        if (toCentre.LengthSquared() < StayWithin * StayWithin) return;
        var forward = Transform.Forward;
        forward.Y = 0f;
        // positive yaw turns +Z toward +X; turn the short way toward the centre
        var cross = forward.Z * toCentre.X - forward.X * toCentre.Z;
        var sign = cross >= 0f ? 1f : -1f;
        Transform.Rotation = Quaternion.Normalize(AboutY(sign * TurnSpeed * dt) * Transform.Rotation);
    }

    private static float Knee(float angle)
    {
        var s = MathF.Sin(angle - 0.6f);
        return 8f + 40f * MathF.Max(0f, s) * MathF.Max(0f, s);
    }

    private static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    private static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
