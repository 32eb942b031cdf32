using System.Numerics;
using Jitter2.Dynamics;

namespace Salvage.Platform;

/// <summary>
/// Puts its object under physics. A dynamic body is moved by the simulation and drives its transform
/// after every step; a kinematic body follows its transform (it is given the velocity that carries it to
/// the transform's placement during the step, so it pushes what it meets instead of jumping through it).
/// Colliders on the object and on children without a rigid body of their own move with it.
/// The mass is set here; it does not come from the shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f, _drag, _angularDrag = 0.05f;
    private float _friction = 0.5f, _restitution;
    private bool _isKinematic, _useGravity = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _pendingVelocity, _pendingAngularVelocity;

    internal PhysicsSystem System;
    internal RigidBody Body;
    internal int RegistryIndex = -1;
    internal int Depth;
    internal readonly List<Collider> Colliders = new(2);
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal float DampingStep = -1f;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag: velocity falls by a factor 1 / (1 + drag × seconds) over time.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            DampingStep = -1f;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            DampingStep = -1f;
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Body != null) Body.Friction = _friction;
        }
    }

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (Body != null) Body.Restitution = _restitution;
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = default;
                Body.AngularVelocity = default;
            }
            else
            {
                ApplyMass();
            }
            // the body is where its transform is; a dynamic body starts driving it from here
            WrittenPosition = Transform.Position;
            WrittenRotation = Transform.Rotation;
            Body.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null) Body.AllowedMotion = AllowedMotion(value);
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Velocity in units per second. A kinematic body's velocity is set by its transform's movement.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : _pendingVelocity;
        set
        {
            if (Body == null) _pendingVelocity = value;
            else if (!_isKinematic) Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about the vector's axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : _pendingAngularVelocity;
        set
        {
            if (Body == null) _pendingAngularVelocity = value;
            else if (!_isKinematic) Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the body (the transform's while it is not in the world). Setting it teleports.</summary>
    public Vector3 Position
    {
        get => Body != null ? Body.Position.ToNumerics() : Transform.Position;
        set
        {
            Transform.Position = value;
            System?.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            System?.Teleport(this);
        }
    }

    public bool IsSleeping => Body != null && !Body.IsActive;

    public bool IsInWorld => Body != null;

    /// <summary>Moves a kinematic body to the position over the next step (a dynamic one is teleported).</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic) Transform.Position = position;
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic) Transform.Rotation = rotation;
        else Rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForce(force.ToJ(), true);
                break;
            case ForceMode.Acceleration:
                Body.AddForce((force * _mass).ToJ(), true);
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse(force.ToJ(), true);
                break;
            default:
                Body.Velocity = (Body.Velocity.ToNumerics() + force).ToJ();
                Body.SetActivationState(true);
                break;
        }
    }

    /// <summary>A force or impulse at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForce(force.ToJ(), position.ToJ(), true);
                break;
            case ForceMode.Acceleration:
                Body.AddForce((force * _mass).ToJ(), position.ToJ(), true);
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse(force.ToJ(), position.ToJ(), true);
                break;
            default:
                Body.ApplyImpulse((force * _mass).ToJ(), position.ToJ(), true);
                break;
        }
    }

    /// <summary>An instant change of momentum (units × kg per second).</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    protected internal override void OnEnable() => PhysicsSystem.Current?.Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);

    /// <summary>Copies the authored settings into a freshly created body.</summary>
    internal void Configure(RigidBody body)
    {
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.Friction = _friction;
        body.Restitution = _restitution;
        body.AllowedMotion = AllowedMotion(_constraints);
        DampingStep = -1f;
        if (!_isKinematic)
        {
            if (_pendingVelocity != Vector3.Zero) body.Velocity = _pendingVelocity.ToJ();
            if (_pendingAngularVelocity != Vector3.Zero) body.AngularVelocity = _pendingAngularVelocity.ToJ();
        }
        _pendingVelocity = _pendingAngularVelocity = Vector3.Zero;
    }

    internal void ApplyMass()
    {
        if (Body == null || _isKinematic) return;
        Body.SetMassInertia(_mass);
    }

    /// <summary>Drag as the physics library's per-step factor, recomputed when the step length changes.</summary>
    internal void ApplyDamping(float dt)
    {
        if (DampingStep == dt || Body == null) return;
        DampingStep = dt;
        var linear = 1f - 1f / (1f + _drag * dt);
        var angular = 1f - 1f / (1f + _angularDrag * dt);
        Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
