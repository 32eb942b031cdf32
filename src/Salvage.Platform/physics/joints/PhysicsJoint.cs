using System.Numerics;
using Jitter2.Dynamics;
using Constraint = Jitter2.Dynamics.Constraints.Constraint;

namespace Salvage.Platform;

/// <summary>
/// Ties the rigid body on its object to a connected body (a ragdoll bone to its parent bone). The
/// joint's frame is authored in this body's local space: the anchor is the pivot, the axis the main
/// axis of the joint. The rest pose is the placement of the two bodies when the joint is built, which
/// happens when it is enabled and both bodies are in the world; disabling it removes the constraints.
/// A body that leaves the world takes its constraints with it, so the joint rebuilds itself before
/// the next step once both bodies are back. The two bodies' colliders ignore each other unless
/// <see cref="EnableCollision"/> is set (neighbouring limbs overlap at the pivot).
/// </summary>
public abstract class PhysicsJoint : Component
{
    private const int MaxConstraints = 4;

    private readonly Constraint[] _constraints = new Constraint[MaxConstraints];
    private readonly List<Collider> _ownColliders = new(2), _otherColliders = new(2);
    private int _constraintCount;
    private Rigidbody _body;
    private RigidBody _builtBody, _builtConnected;
    private PhysicsSystem _builtSystem;
    private bool _ignoring;

    /// <summary>The body this one hangs on; null ties it to the world at the anchor.</summary>
    public Rigidbody ConnectedBody { get; set; }

    /// <summary>Pivot in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Main axis in this object's local space: the twist axis, or the hinge axis of a hinge.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    public bool EnableCollision { get; set; }

    /// <summary>True while the constraints are in the physics world.</summary>
    public bool IsBuilt => _constraintCount > 0 && _constraints[0].IsValid;

    /// <summary>The rigid body on this joint's object.</summary>
    public Rigidbody Body => _body ??= GetComponent<Rigidbody>();

    public Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    public Vector3 WorldAxis => SafeNormalize(Transform.TransformDirection(Axis), Vector3.UnitX);

    protected internal override void OnEnable()
    {
        TryBuild();
    }

    protected internal override void OnDisable()
    {
        Remove();
    }

    protected internal override void FixedUpdate()
    {
        // a body re-entering the world is a new library body: the old constraints went with the old one
        var body = Body;
        var connected = ConnectedBody;
        if (_constraintCount > 0 && (body?.Body != _builtBody || (connected != null ? connected.Body : null) != _builtConnected || !_constraints[0].IsValid))
            Remove();
        if (_constraintCount == 0) TryBuild();
    }

    /// <summary>Builds the constraints now if both bodies are in the world (otherwise before the next step).</summary>
    protected void TryBuild()
    {
        if (_constraintCount > 0 || !IsActiveAndEnabled) return;
        var body = Body;
        if (body == null || body.Body == null || body.System == null || body.System.IsDisposed) return;
        var connected = ConnectedBody;
        if (connected != null && (connected.Body == null || connected.System != body.System)) return;
        var system = body.System;
        var world = system.World;
        var other = connected != null ? connected.Body : world.NullBody;
        _constraintCount = 0;
        Build(system, other, body.Body);
        _builtBody = body.Body;
        _builtConnected = connected?.Body;
        _builtSystem = system;
        if (!EnableCollision && connected != null) IgnoreNeighbour(system, body, connected, true);
        body.WakeUp();
    }

    /// <summary>Creates the constraints between the connected body (first) and this one (second).</summary>
    private protected abstract void Build(PhysicsSystem system, RigidBody connected, RigidBody own);

    private protected T Add<T>(PhysicsSystem system, RigidBody connected, RigidBody own) where T : Constraint, new()
    {
        var constraint = system.World.CreateConstraint<T>(connected, own);
        _constraints[_constraintCount++] = constraint;
        return constraint;
    }

    private void Remove()
    {
        var system = _builtSystem;
        for (var i = 0; i < _constraintCount; i++)
        {
            var constraint = _constraints[i];
            if (system != null && !system.IsDisposed && constraint.IsValid) system.World.Remove(constraint);
            _constraints[i] = null;
        }
        _constraintCount = 0;
        if (_ignoring && system != null && !system.IsDisposed) IgnoreNeighbour(system, null, null, false);
        _builtBody = _builtConnected = null;
        _builtSystem = null;
    }

    private void IgnoreNeighbour(PhysicsSystem system, Rigidbody body, Rigidbody connected, bool ignore)
    {
        if (ignore)
        {
            _ownColliders.Clear();
            _otherColliders.Clear();
            _ownColliders.AddRange(body.Colliders);
            _otherColliders.AddRange(connected.Colliders);
        }
        for (var i = 0; i < _ownColliders.Count; i++)
            for (var j = 0; j < _otherColliders.Count; j++)
                system.IgnoreCollision(_ownColliders[i], _otherColliders[j], ignore);
        _ignoring = ignore;
    }

    /// <summary>A direction at right angles to the given one.</summary>
    protected static Vector3 Perpendicular(Vector3 direction)
    {
        var other = MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(direction, other));
    }

    protected static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : fallback;
    }
}
