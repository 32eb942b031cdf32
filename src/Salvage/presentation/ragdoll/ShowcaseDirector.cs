using System.Numerics;
using Salvage.Platform;

namespace Implementations.Ragdoll;

/// <summary>
/// Walks the showcase humanoid across the floor and knocks it over: the root moves along its forward
/// axis while the animator plays the walk (its Speed parameter follows the walking speed), turning back
/// before it leaves a circle round <see cref="Centre"/>. After walking for a few seconds the body is hit
/// from behind at the chest; while it lies, and while it blends back to its feet, the root stays put.
/// </summary>
public sealed class ShowcaseDirector : Component
{
    private float _walkSpeed = 1.4f;
    private float _walkSeconds = 3f;
    private float _hitForce = 150f;
    private float _hitRadius = 0.6f;
    private string _hitBone = "Hips/Spine/Chest";
    private string _speedParameter = "Speed";
    private float _stayWithin = 5f;
    private float _turnSpeed = 90f;

    private float _walked;
    private RagdollController _ragdoll;
    private RagdollGetUp _getUp;
    private Animator _animator;
    private Transform _hitTransform;

    public Vector3 Centre { get; set; }

    /// <summary>How many times the walker has been knocked over.</summary>
    public int Hits { get; private set; }

    public RagdollController Ragdoll => _ragdoll;

    public Animator Animator => _animator;

    protected override void Awake()
    {
        _ragdoll = GetComponent<RagdollController>();
        _getUp = GetComponent<RagdollGetUp>();
        _animator = GetComponent<Animator>();
        _hitTransform = Transform.Find(_hitBone) ?? Transform;
    }

    protected override void Update()
    {
        if (_ragdoll == null || _ragdoll.IsRagdoll || (_getUp != null && _getUp.IsBlending))
        {
            _animator?.SetFloat(_speedParameter, 0f);
            return;
        }
        var dt = Time.DeltaTime;
        Steer(dt);
        Transform.Position += Transform.Forward * (_walkSpeed * dt);
        _animator?.SetFloat(_speedParameter, _walkSpeed);

        _walked += dt;
        if (_walked < _walkSeconds) return;
        _walked = 0f;
        Hits++;
        var forward = Transform.Forward;
        _ragdoll.Hit(_hitTransform.Position - forward * 0.2f, forward, _hitForce, _hitRadius).Forget();
    }

    private void Steer(float dt)
    {
        if (_stayWithin <= 0f) return;
        var toCentre = Centre - Transform.Position;
        toCentre.Y = 0f;
        if (toCentre.LengthSquared() < _stayWithin * _stayWithin) return;
        var forward = Transform.Forward;
        // positive yaw turns +Z toward +X; turn the short way toward the centre
        var cross = forward.Z * toCentre.X - forward.X * toCentre.Z;
        var sign = cross >= 0f ? 1f : -1f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sign * _turnSpeed * dt * MathF.PI / 180f);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }
}
