using System.Numerics;
using Salvage.Platform;

namespace Implementations.Ragdoll;

/// <summary>
/// Brings a recovered ragdoll back to its animation smoothly. When the body turns kinematic again the
/// unit's root is put under the fallen hips, the lying pose is taken and the animator is switched back
/// on; over <see cref="blendTime"/> seconds every bone then moves from the lying pose to the pose the
/// animator gives it (bones the animator leaves alone go back to their rest pose). A new hit stops the
/// blend where it is.
/// </summary>
public sealed class RagdollGetUp : Component
{
    public RagdollController ragdoll;

    /// <summary>Seconds from the lying pose to the animated pose.</summary>
    public float blendTime = 0.8f;

    /// <summary>Put the unit's root under the fallen body first (so the unit gets up where it lies).</summary>
    public bool resetRoot = true;

    private enum Phase { Idle, Starting, Blending }

    private Phase _phase;
    private float _elapsed;
    private BoneTransform[] _rest = Array.Empty<BoneTransform>();
    private BoneTransform[] _written = Array.Empty<BoneTransform>();

    public bool IsBlending => _phase != Phase.Idle;

    protected override void Awake()
    {
        ragdoll ??= GetComponent<RagdollController>();
        var bones = ragdoll != null ? ragdoll.bones : Array.Empty<Transform>();
        _rest = new BoneTransform[bones.Length];
        _written = new BoneTransform[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            _rest[i] = new BoneTransform(bones[i].LocalPosition, bones[i].LocalRotation);
            _written[i] = new BoneTransform();
        }
    }

    protected override void OnEnable()
    {
        if (ragdoll != null) ragdoll.OnAbleChanged += AbleChangedHandler;
    }

    protected override void OnDisable()
    {
        if (ragdoll != null) ragdoll.OnAbleChanged -= AbleChangedHandler;
        _phase = Phase.Idle;
    }

    // raised before the bodies change: the blend starts in the next late update, once they are kinematic
    private void AbleChangedHandler(bool able) => _phase = able ? Phase.Idle : Phase.Starting;

    protected override void LateUpdate()
    {
        if (_phase == Phase.Starting) Begin();
        else if (_phase == Phase.Blending) Blend();
    }

    private void Begin()
    {
        if (resetRoot) ragdoll.ResetPositionAndRotation();
        var bones = ragdoll.bones;
        var lying = ragdoll.RagdollPose;
        for (var i = 0; i < bones.Length && i < lying.Length; i++)
        {
            lying[i].CopyFrom(bones[i]);
            _written[i].CopyFrom(bones[i]);
        }
        if (ragdoll.animator.Exists()) ragdoll.animator.Enabled = true;
        _elapsed = 0f;
        _phase = blendTime > 0f ? Phase.Blending : Phase.Idle;
    }

    private void Blend()
    {
        _elapsed += Time.DeltaTime;
        var t = Math.Clamp(_elapsed / blendTime, 0f, 1f);
        var eased = t * t * (3f - 2f * t);
        var bones = ragdoll.bones;
        var lying = ragdoll.RagdollPose;
        var target = ragdoll.AnimatedPose;
        var count = Math.Min(bones.Length, Math.Min(lying.Length, target.Length));
        for (var i = 0; i < count; i++)
        {
            var bone = bones[i];
            // what the animator wrote this frame; a bone still where the blend left it was not animated
            var position = bone.LocalPosition;
            var rotation = bone.LocalRotation;
            target[i].position = position == _written[i].position ? _rest[i].position : position;
            target[i].rotation = rotation == _written[i].rotation ? _rest[i].rotation : rotation;

            var blendedPosition = Vector3.Lerp(lying[i].position, target[i].position, eased);
            var blendedRotation = Quaternion.Slerp(lying[i].rotation, target[i].rotation, eased);
            bone.LocalPosition = blendedPosition;
            bone.LocalRotation = blendedRotation;
            _written[i].position = bone.LocalPosition;
            _written[i].rotation = bone.LocalRotation;
        }
        if (t >= 1f) _phase = Phase.Idle;
    }
}
