using System.Numerics;
using Implementations.Animations;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Walks the player's navigation agent along the unit's move direction: turns it toward the direction,
/// moves it forward at the move speed scaled by the response curve, and feeds the locomotion animation
/// (the velocity factor and which way the body faces relative to the unit). Releasing the stick lets the
/// velocity factor run down at half the move speed per second.
/// </summary>
public class MoveDirectionAttributeHandler : AttributeHandler
{
    // Authored.
    protected Unit _unit;
    protected Transform _playerBody;
    protected NavigationAgentComponent _navMeshAgent;
    protected AnimationsController _animationsController;
    // Input magnitude -> velocity factor; none is linear.
    protected AnimationCurve _smoothingCurve;
    protected string _moveVelocityKey;
    // An empty key leaves the animator's direction alone (for bodies without a direction parameter).
    protected string _directionVelocityKey = "Direction";

    private MoveDirectionAttribute _moveDirectionAttribute;
    private MoveSpeedAttribute _moveSpeedAttribute;
    private RotationSpeedAttribute _rotationSpeedAttribute;
    private RotationOffsetAttribute _rotationOffsetAttribute;
    private MoveEffectAttribute _moveEffectAttribute;
    private float _moveVelocity;

    public float MoveVelocity => _moveVelocity;

    protected override void OnEnable()
    {
        _moveDirectionAttribute = FindAttribute<MoveDirectionAttribute>(new ParametersTag());
        _moveSpeedAttribute = FindAttribute<MoveSpeedAttribute>(new ParametersTag());
        _rotationSpeedAttribute = FindAttribute<RotationSpeedAttribute>(new ParametersTag());
        _rotationOffsetAttribute = FindAttribute<RotationOffsetAttribute>(new ParametersTag());
        _moveEffectAttribute ??= new MoveEffectAttribute();
    }

    public override void Deactivate()
    {
        _moveVelocity = 0f;
        SetAnimatorValue(_moveVelocityKey, 0f);
        RemoveMoveEffect();
        base.Deactivate();
    }

    // After every Update (the joystick has written this frame's direction), before the camera follows.
    protected override void LateUpdate()
    {
        if (!_isActive || _attributable == null)
            return;
        SetDirectionAnimation();

        var direction = _moveDirectionAttribute?.Value ?? Vector3.Zero;
        var deltaTime = Time.DeltaTime;
        var moveSpeed = _moveSpeedAttribute?.Value ?? 0f;
        if (direction.Length() > 0f)
        {
            Turn(direction, deltaTime);
            var length = direction.Length();
            _moveVelocity = _smoothingCurve?.Evaluate(length) ?? length;
            if (_navMeshAgent.Exists())
            {
                if (!_navMeshAgent.IsOnSurface)
                {
                    // off the floor (pushed, warped): enabling it again puts it back on the nearest floor
                    _navMeshAgent.Enabled = false;
                    _navMeshAgent.Enabled = true;
                }
                _navMeshAgent.Move(_navMeshAgent.Transform.Forward * (_moveVelocity * moveSpeed * deltaTime));
            }
            SetAnimatorValue(_moveVelocityKey, _moveVelocity);
            if (!_attributable.ContainAttribute<EffectsTag, MoveEffectAttribute>())
                _attributable.AddAttribute<EffectsTag, MoveEffectAttribute>(null, _moveEffectAttribute);
            return;
        }

        if (_moveVelocity > 0f)
            _moveVelocity -= deltaTime * moveSpeed * 0.5f;
        if (_moveVelocity < 0f)
            _moveVelocity = 0f;
        SetAnimatorValue(_moveVelocityKey, _moveVelocity);
        RemoveMoveEffect();
    }

    private void Turn(Vector3 direction, float deltaTime)
    {
        if (!_navMeshAgent.Exists())
            return;
        var agent = _navMeshAgent.Transform;
        var offset = _rotationOffsetAttribute?.Value ?? Vector3.Zero;
        var target = Rotations.LookRotation(direction, Vector3.UnitY) * Rotations.FromEuler(offset);
        var rotationSpeed = _rotationSpeedAttribute?.Value ?? 0f;
        // a factor of 1 or more arrives this frame
        var t = Math.Clamp(rotationSpeed * deltaTime, 0f, 1f);
        agent.Rotation = Quaternion.Lerp(agent.Rotation, target, t);
        if (offset != Vector3.Zero)
            agent.EulerAngles += offset * deltaTime;
    }

    // 1 ahead, 2 to the right, 3 behind, 4 to the left: where the body looks relative to the unit.
    private void SetDirectionAnimation()
    {
        if (string.IsNullOrEmpty(_directionVelocityKey) || !_playerBody.Exists() || !_unit.Exists())
            return;
        var bodyForward = _playerBody.Forward;
        var unitForward = _unit.Transform.Forward;
        var up = _playerBody.Up;
        var angle = SignedAngle(bodyForward, unitForward, up);
        float value;
        if (angle > -15f && angle <= 15f) value = 1f;
        else if (angle > 15f && angle <= 135f) value = 2f;
        else if (angle > -135f && angle <= -15f) value = 4f;
        else value = 3f;
        SetAnimatorValue(_directionVelocityKey, value);
    }

    /// <summary>Degrees from a to b, positive when a x b points along the axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-12f)
            return 0f;
        var cos = Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f);
        var angle = MathF.Acos(cos) * (180f / MathF.PI);
        return Vector3.Dot(Vector3.Cross(from, to), axis) < 0f ? -angle : angle;
    }

    private void RemoveMoveEffect()
    {
        if (_attributable != null && _attributable.ContainAttribute<EffectsTag, MoveEffectAttribute>())
            _attributable.RemoveAttribute<EffectsTag, MoveEffectAttribute>();
    }

    private void SetAnimatorValue(string key, float value)
    {
        if (!string.IsNullOrEmpty(key) && _animationsController.Exists())
            _animationsController.SetValue(key, value);
    }
}
