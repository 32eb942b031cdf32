using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> can pick: the brain puts the real camera where the
/// enabled virtual camera of the highest <see cref="Priority"/> is (on a tie, the one enabled last), and
/// blends when the pick changes. A virtual camera moves its own transform: it follows
/// <see cref="Follow"/> at <see cref="FollowOffset"/> and turns to <see cref="LookAt"/>, each eased by its
/// damping; without targets it stays where it was placed. Only the live cameras are moved, and a camera
/// that goes live jumps to its targets first, so damping never drags in from a stale place.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; } = 10;

    public Transform Follow { get; set; }

    public Vector3 FollowOffset { get; set; }

    public FollowSpace FollowSpace { get; set; } = FollowSpace.World;

    public Transform LookAt { get; set; }

    /// <summary>The point looked at, relative to the look-at target in world axes.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to close about two thirds of the gap to the follow point; 0 sticks to it.</summary>
    public float PositionDamping { get; set; }

    /// <summary>Seconds to close about two thirds of the turn to the look-at point; 0 turns at once.</summary>
    public float RotationDamping { get; set; }

    /// <summary>Vertical field of view the real camera takes while this one is live, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public CameraState State => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>Jumps to where the targets put it, with no damping (after a teleport, or when going live).</summary>
    public void SnapToTargets() => Move(0f, snap: true);

    /// <summary>
    /// The game's default: a camera looking down at <paramref name="target"/> from behind (from -Z) at
    /// <paramref name="pitch"/> degrees below the horizon, <paramref name="distance"/> units away, following
    /// it along the world's axes (it does not swing round when the player turns to shoot).
    /// </summary>
    public static VirtualCamera CreateFollowBehind(Transform target, float pitch = 55f, float distance = 20f, int priority = 10, string name = "Follow Camera")
    {
        var obj = new SceneObject(name, null, active: false);
        var camera = obj.AddComponent<VirtualCamera>();
        var radians = pitch * (MathF.PI / 180f);
        camera.Follow = target;
        camera.FollowOffset = new Vector3(0f, MathF.Sin(radians), -MathF.Cos(radians)) * distance;
        camera.FollowSpace = FollowSpace.World;
        camera.PositionDamping = 0.15f;
        camera.FieldOfView = 50f;
        camera.Priority = priority;
        obj.Transform.EulerAngles = new Vector3(pitch, 0f, 0f);
        obj.SetActive(true);
        camera.SnapToTargets();
        return camera;
    }

    /// <summary>One frame of following and turning; called by the brain for the cameras it shows.</summary>
    internal void Move(float deltaTime, bool snap = false)
    {
        var transform = Transform;
        var position = transform.Position;
        var follow = Follow;
        if (follow.Exists())
        {
            var offset = FollowSpace == FollowSpace.Target ? follow.TransformDirection(FollowOffset) : FollowOffset;
            var wanted = follow.Position + offset;
            position = snap ? wanted : Vector3.Lerp(position, wanted, Approach(PositionDamping, deltaTime));
            transform.Position = position;
        }
        var lookAt = LookAt;
        if (lookAt.Exists())
        {
            var direction = lookAt.Position + LookAtOffset - position;
            if (direction.LengthSquared() < 1e-10f) return;
            var wanted = Rotations.LookRotation(direction, Vector3.UnitY);
            transform.Rotation = snap ? wanted : Quaternion.Slerp(transform.Rotation, wanted, Approach(RotationDamping, deltaTime));
        }
    }

    /// <summary>The share of the gap closed this frame for a damping time (frame-rate independent).</summary>
    private static float Approach(float damping, float deltaTime)
        => damping <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / damping);

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
