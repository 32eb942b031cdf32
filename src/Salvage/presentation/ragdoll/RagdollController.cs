using System.Numerics;
using Salvage.Platform;

namespace Implementations.Ragdoll;

/// <summary>
/// A unit's body as physics: one rigid body per bone, kinematic and following the animation while the
/// unit lives, free when it is hit hard or killed. A hit lifts and pushes the bones near the hit point;
/// a recoverable body turns kinematic again after <see cref="timeOut"/> seconds. The death sequence
/// also re-places the unit's root under the fallen body and switches the bone colliders off and on.
/// While the body is animated its bones' bodies, colliders and joints stay out of the physics world (a
/// living unit costs the broad phase only its own capsule); they join it when the body first goes limp
/// and leave it when the controller starts a new life (enabled again after the unit was taken back).
/// A recovered body keeps them in the world, kinematic, until then.
/// </summary>
public sealed class RagdollController : Component
{
    private const float TinyLength = 0.00001f;
    private const float GroundProbeDistance = 10f;

    /// <summary>Raised with true before the body goes limp, with false before it turns kinematic again.</summary>
    public event Action<bool> OnAbleChanged;

    public bool isRecoverable;
    public LayerMask groundLayerMask = LayerMask.FromLayer(Layers.Ground);
    public float timeOut = 1f;
    public AnimatorNames forwardAnimatorNames = new();
    public AnimatorNames backwardAnimatorNames = new();
    public RagdollPreset ragdollPreset;

    /// <summary>What poses the bones while the unit is animated (the animator); switched off while the body is limp.</summary>
    public Component animator;

    /// <summary>The root bone's body.</summary>
    public Rigidbody hips;

    public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();
    public Transform[] bones = Array.Empty<Transform>();

    /// <summary>The rest pose of each body in <see cref="rigidbodies"/>, index-aligned with it.</summary>
    public BoneTransform[] boneTransforms = Array.Empty<BoneTransform>();

    private CancellationTokenSource source;
    private BoneTransform[] ragdollPose = Array.Empty<BoneTransform>();
    private BoneTransform[] animatedPose = Array.Empty<BoneTransform>();
    private readonly List<Rigidbody> rigidbodiesInRadius = new();
    private readonly List<Collider> _colliders = new(2);
    private readonly List<PhysicsJoint> _joints = new(1);
    private Vector3[] _posedBefore = Array.Empty<Vector3>();
    private Matrix4x4 _lastPlacement = Matrix4x4.Identity;
    private BoneTransform[] _heldPose = Array.Empty<BoneTransform>();
    private bool _collidersActive = true;
    private bool _bonesInWorld = true;
    private bool flipped;
    private bool _authoredRecoverable;

    /// <summary>True when the body lay with the hips' forward axis pointing down when it last turned kinematic.</summary>
    public bool Flipped => flipped;

    /// <summary>True while the bones are free (the body is a ragdoll).</summary>
    public bool IsRagdoll { get; private set; }

    /// <summary>True while the bones' bodies, colliders and joints are in the physics world (from going limp until a new life).</summary>
    public bool BonesInWorld => _bonesInWorld;

    /// <summary>True while a hit's recovery is waiting for its time-out.</summary>
    public bool IsRecoveryPending => _waiting != null && _waiting == source && !source.IsCancellationRequested;

    private CancellationTokenSource _waiting;

    /// <summary>Run-time pose buffers sized like <see cref="bones"/>, for whatever blends the body back to its animation.</summary>
    public BoneTransform[] RagdollPose => ragdollPose;

    public BoneTransform[] AnimatedPose => animatedPose;

    /// <summary>The bodies the last push was shared between (empty when it went to the nearest body alone).</summary>
    public IReadOnlyList<Rigidbody> RigidbodiesInRadius => rigidbodiesInRadius;

    protected override void Awake()
    {
        _authoredRecoverable = isRecoverable;
        // a body authored in content gives its bones as they stand; that placement is the rest pose
        if (boneTransforms.Length != rigidbodies.Length)
        {
            boneTransforms = new BoneTransform[rigidbodies.Length];
            for (var i = 0; i < rigidbodies.Length; i++)
                boneTransforms[i] = rigidbodies[i].Exists() ? new BoneTransform(rigidbodies[i]) : new BoneTransform();
        }
        for (var i = 0; i < rigidbodies.Length; i++)
            if (rigidbodies[i].Exists()) rigidbodies[i].IsKinematic = true;
        ragdollPose = NewPose(bones.Length);
        animatedPose = NewPose(bones.Length);
        _posedBefore = new Vector3[rigidbodies.Length];
        _heldPose = NewPose(rigidbodies.Length);
        SetBonesInWorld(false);
    }

    protected override void OnEnable()
    {
        isRecoverable = _authoredRecoverable;
        IsRagdoll = false;
        SetBonesInWorld(false);
        for (var i = 0; i < rigidbodies.Length; i++)
        {
            var body = rigidbodies[i];
            if (!body.Exists()) continue;
            var obj = body.SceneObject;
            obj.SetActive(false);
            body.IsKinematic = true;
            if (i < boneTransforms.Length && boneTransforms[i] != null) boneTransforms[i].ApplyTo(body.Transform);
            obj.SetActive(true);
        }
        RememberPlacement();
        SetAnimatorEnabled(true);
    }

    // The unit's own placement one step back, so a body going limp keeps the speed its walk gave it. Only
    // the body's root is read here: the bones' own swing comes from the animator's last two poses, asked
    // for once, when the body goes limp (reading every bone every step cost more than the rest of a unit).
    protected override void FixedUpdate()
    {
        if (!_bonesInWorld) RememberPlacement();
    }

    protected override void OnDisable() => Kill();

    /// <summary>Lets the body go limp (true) or makes its bones kinematic again (false).</summary>
    public void SetAble(bool value)
    {
        OnAbleChanged?.Invoke(value);
        var joining = value && !_bonesInWorld;
        if (joining) SetBonesInWorld(true);
        for (var i = 0; i < rigidbodies.Length; i++)
            if (rigidbodies[i].Exists()) rigidbodies[i].IsKinematic = !value;
        if (joining) CarryAnimatedVelocity();
        IsRagdoll = value;
        if (value)
        {
            SetAnimatorEnabled(false);
        }
        else if (hips.Exists())
        {
            flipped = Vector3.Dot(hips.Transform.Forward, Vector3.UnitY) < 0f;
        }
    }

    /// <summary>
    /// Throws the body: it goes limp and the bones near the hit point are pushed along the direction,
    /// lifted as well. A recoverable body turns kinematic again after the time-out; a second hit in
    /// the meantime starts the time-out over.
    /// </summary>
    public async Task Hit(Vector3 position, Vector3 direction, float force, float radius)
    {
        source?.Cancel();
        var mine = source = new CancellationTokenSource();

        direction.Y = 1f;
        var length = direction.Length();
        direction = length < TinyLength ? Vector3.Zero : direction / length;

        SetAble(true);
        AddForce(position, direction, force, radius);
        if (!isRecoverable) return;

        _waiting = mine;
        try
        {
            await Routines.Delay((int)(timeOut * 1000f), mine.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            if (_waiting == mine) _waiting = null;
        }
        SetAble(false);
    }

    /// <summary>
    /// An impulse of the given size along the direction, shared between the bone bodies whose bounds
    /// come within the radius of the position, or given whole to the nearest one when none does.
    /// </summary>
    public void AddForce(Vector3 position, Vector3 direction, float force, float radius)
    {
        rigidbodiesInRadius.Clear();
        Rigidbody nearest = null;
        var nearestDistance = float.PositiveInfinity;
        var radiusSquared = radius * radius;
        for (var i = 0; i < rigidbodies.Length; i++)
        {
            var body = rigidbodies[i];
            if (!body.Exists()) continue;
            var distance = BoundsOf(body).SqrDistance(position);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = body;
            }
            if (distance <= radiusSquared) rigidbodiesInRadius.Add(body);
        }

        if (rigidbodiesInRadius.Count > 0)
        {
            var share = direction * (force / rigidbodiesInRadius.Count);
            for (var i = 0; i < rigidbodiesInRadius.Count; i++) rigidbodiesInRadius[i].AddImpulse(share);
        }
        else
        {
            nearest?.AddImpulse(direction * force);
        }
    }

    /// <summary>The body goes limp for good (until the component is enabled again).</summary>
    public void Kill()
    {
        isRecoverable = false;
        SetAble(true);
        source?.Cancel();
    }

    /// <summary>
    /// Puts the unit's root on the ground under the fallen hips, turned along the body, without moving
    /// the bones: the animation can take the body over from where it lies.
    /// </summary>
    public void ResetPositionAndRotation()
    {
        if (!hips.Exists()) return;
        var hipsTransform = hips.Transform;
        var hipsPosition = hipsTransform.Position;
        var hipsRotation = hipsTransform.Rotation;

        var along = hipsTransform.Up;
        along -= Vector3.UnitY * Vector3.Dot(along, Vector3.UnitY);
        var length = along.Length();
        along = length < TinyLength ? Vector3.Zero : along / length;

        if (Physics.Raycast(hipsPosition, -Vector3.UnitY, out var hit, GroundProbeDistance, groundLayerMask))
            Transform.Position = hit.Point;

        // a body lying exactly upright or upside down gives no direction to turn to
        if (along != Vector3.Zero)
            Transform.LookAt(Transform.Position + along * (flipped ? 1f : -1f), Vector3.UnitY);

        hipsTransform.SetPositionAndRotation(hipsPosition, hipsRotation);
    }

    /// <summary>
    /// Switches the colliders of every bone body on or off. While the bones are out of the world their
    /// colliders are too; the choice then holds for when the body goes limp.
    /// </summary>
    public void SetCollidersActive(bool value)
    {
        _collidersActive = value;
        for (var i = 0; i < rigidbodies.Length; i++)
            if (rigidbodies[i].Exists()) SetCollidersEnabled(rigidbodies[i].SceneObject, value && _bonesInWorld);
    }

    // Bodies first (parents before children), then their colliders, then the joints. The joints take
    // the placement they are built in as their rest pose, so they are built with the bones at rest and
    // the bones are then put back where the animation left them.
    private void SetBonesInWorld(bool value)
    {
        if (_bonesInWorld == value) return;
        _bonesInWorld = value;
        if (!value)
        {
            for (var i = rigidbodies.Length - 1; i >= 0; i--)
            {
                var body = rigidbodies[i];
                if (!body.Exists()) continue;
                SetJointsEnabled(body.SceneObject, false);
                SetCollidersEnabled(body.SceneObject, false);
                body.Enabled = false;
            }
            return;
        }

        for (var i = 0; i < rigidbodies.Length; i++)
        {
            var body = rigidbodies[i];
            if (!body.Exists()) continue;
            _heldPose[i].CopyFrom(body.Transform);
            if (i < boneTransforms.Length && boneTransforms[i] != null) boneTransforms[i].ApplyTo(body.Transform);
        }
        for (var i = 0; i < rigidbodies.Length; i++)
            if (rigidbodies[i].Exists()) rigidbodies[i].Enabled = true;
        for (var i = 0; i < rigidbodies.Length; i++)
            if (rigidbodies[i].Exists()) SetCollidersEnabled(rigidbodies[i].SceneObject, _collidersActive);
        for (var i = 0; i < rigidbodies.Length; i++)
            if (rigidbodies[i].Exists()) SetJointsEnabled(rigidbodies[i].SceneObject, true);
        for (var i = 0; i < rigidbodies.Length; i++)
        {
            var body = rigidbodies[i];
            if (body.Exists()) _heldPose[i].ApplyTo(body.Transform);
        }
        // every body jumps to its bone's placement (a parent's move has already carried its children)
        for (var i = 0; i < rigidbodies.Length; i++)
            if (rigidbodies[i].Exists()) rigidbodies[i].Position = rigidbodies[i].Transform.Position;
    }

    private void RememberPlacement() => _lastPlacement = Transform.LocalToWorldMatrix;

    // Each bone keeps two speeds: the unit's move over the last physics step (which carries the bone where
    // it sits on the body) and the animator's swing over its last step (the bone now against the pose
    // before). A poser that is no animator gives only the first.
    private void CarryAnimatedVelocity()
    {
        var step = Time.FixedDeltaTime;
        if (step <= 0f) return;
        var count = Math.Min(rigidbodies.Length, _posedBefore.Length);
        var poser = animator as Animator;
        var posed = poser.Exists() && poser.BeginPreviousPose(out var poseSeconds) ? poseSeconds : 0f;
        if (posed > 0f)
        {
            for (var i = 0; i < count; i++)
                if (rigidbodies[i].Exists()) _posedBefore[i] = rigidbodies[i].Transform.Position;
            poser.EndPreviousPose();
        }
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toBody);
        var back = toBody * _lastPlacement;
        for (var i = 0; i < count; i++)
        {
            var body = rigidbodies[i];
            if (!body.Exists() || !body.IsInWorld) continue;
            var now = body.Transform.Position;
            var velocity = Vector3.Zero;
            var carried = now - Vector3.Transform(now, back);
            if (IsMove(carried)) velocity += carried / step;
            if (posed > 0f)
            {
                var swung = now - _posedBefore[i];
                if (IsMove(swung)) velocity += swung / posed;
            }
            body.Velocity = velocity;
        }
    }

    // a jump (a teleported or freshly placed unit) is no speed
    private static bool IsMove(Vector3 moved)
        => moved.LengthSquared() < PhysicsSystem.KinematicTeleportDistance * PhysicsSystem.KinematicTeleportDistance;

    private void SetCollidersEnabled(SceneObject obj, bool value)
    {
        obj.GetComponents(_colliders);
        for (var j = 0; j < _colliders.Count; j++) _colliders[j].Enabled = value;
        _colliders.Clear();
    }

    private void SetJointsEnabled(SceneObject obj, bool value)
    {
        obj.GetComponents(_joints);
        for (var j = 0; j < _joints.Count; j++) _joints[j].Enabled = value;
        _joints.Clear();
    }

    private Bounds BoundsOf(Rigidbody body)
    {
        body.SceneObject.GetComponents(_colliders);
        var found = false;
        var bounds = new Bounds(body.Transform.Position, Vector3.Zero);
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (!_colliders[i].IsActiveAndEnabled) continue;
            if (!found) bounds = _colliders[i].Bounds;
            else bounds.Encapsulate(_colliders[i].Bounds);
            found = true;
        }
        _colliders.Clear();
        return bounds;
    }

    private void SetAnimatorEnabled(bool value)
    {
        if (animator.Exists()) animator.Enabled = value;
    }

    private static BoneTransform[] NewPose(int count)
    {
        var pose = new BoneTransform[count];
        for (var i = 0; i < count; i++) pose[i] = new BoneTransform();
        return pose;
    }
}
