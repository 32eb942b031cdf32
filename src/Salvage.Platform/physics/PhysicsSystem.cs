using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Salvage.Platform;

/// <summary>
/// The physics world of one engine, stepped once per fixed step. Before the step kinematic bodies are
/// sent toward their transforms and moved static colliders are re-placed; after it dynamic bodies write
/// their transforms, then trigger and collision enter/exit callbacks are delivered on the main thread.
/// Found (and created on first use) through <see cref="Current"/>; disposed when the engine shuts down.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem, IDisposable
{
    /// <summary>A kinematic body asked to move further than this in one step is placed there instead.</summary>
    public const float KinematicTeleportDistance = 10f;

    private const float MoveTolerance = 1e-5f;

    // A crowd touches about one pair per collider (units on the floor and each other, shots and units in
    // trigger volumes); the pair book is kept at twice the most colliders seen, and grown by half again
    // whenever that rises, so a fight's new peak of contacts takes kept pairs instead of new ones.
    private const int PairsPerCollider = 2;

    private readonly World _world;
    private readonly ContactFilter _filter;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly Dictionary<PairKey, Pair> _pairs = new();
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly uint[] _layerCollisions = new uint[Layers.Count];
    private readonly HashSet<PairKey> _ignoredPairs = new();
    // Bodies taken out of the world are kept here, shapeless and static, and handed to the next body or
    // static collider that comes in: projectiles and ragdoll bones come and go all through a fight, and
    // a new library body each time is garbage each time.
    private readonly Stack<RigidBody> _spareBodies = new();
    private readonly BodyDefaults _defaults;
    internal readonly PhysicsQueries Queries;
    private int _stepIndex;
    private int _reservedColliders;
    private bool _dispatching, _disposed;

    public PhysicsSystem()
    {
        // the regular solver's order follows hash codes that change from process to process; a seeded run must replay exactly
        _world = new World { Gravity = new JVector(0, -9.81f, 0), SolveMode = SolveMode.Deterministic };
        Array.Fill(_layerCollisions, uint.MaxValue);
        _filter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        Queries = new PhysicsQueries(this);
        var first = _world.CreateRigidBody();
        _defaults = new BodyDefaults(first);
        first.MotionType = MotionType.Static;
        _spareBodies.Push(first);
    }

    /// <summary>Library bodies kept for reuse (tests watch it).</summary>
    internal int SpareBodyCount => _spareBodies.Count;

    private readonly List<Jitter2.Dynamics.Constraints.Constraint> _constraintScratch = new();

    private RigidBody TakeBody()
    {
        if (_spareBodies.Count == 0) return _world.CreateRigidBody();
        return _spareBodies.Pop();
    }

    /// <summary>A body leaves the world: kept as a spare when nothing holds on to it, else removed.</summary>
    private void ReturnBody(RigidBody body)
    {
        if (_disposed) return;
        if (body.Shapes.Count > 0 || body.Constraints.Count > 0 || body.Connections.Count > 0)
        {
            _world.Remove(body);
            return;
        }
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
            body.MotionType = MotionType.Static;
        }
        _defaults.Restore(body);
        _spareBodies.Push(body);
    }

    /// <summary>The physics of the current engine, added to it on first use (null without an engine).</summary>
    public static PhysicsSystem Current
    {
        get
        {
            return Engine.Current?.GetOrAddSystem<PhysicsSystem>();
        }
    }

    public SystemOrder Order => SystemOrder.Physics;

    internal World World => _world;

    internal List<Collider> Colliders => _colliders;

    public bool IsDisposed => _disposed;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Number of fixed steps simulated so far.</summary>
    public int StepCount => _stepIndex;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    // ---- layers ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The layers that layer collides with.</summary>
    public LayerMask GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return new LayerMask((int)_layerCollisions[layer]);
    }

    /// <summary>Two colliders that never touch each other (neighbouring ragdoll parts).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        var key = new PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
        a.Body?.ClearContactCache();
        b.Body?.ClearContactCache();
    }

    public bool MayTouch(Collider a, Collider b)
        => (_layerCollisions[a.Layer] & (1u << b.Layer)) != 0
           && (!a.IsTrigger || a.TriggerLayers.Contains(b.Layer))
           && (!b.IsTrigger || b.TriggerLayers.Contains(a.Layer))
           && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(new PairKey(a, b)));

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
    }

    private void WakeAll()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            body.ClearContactCache();
            body.SetActivationState(true);
        }
    }

    // ---- registration ----

    internal void Register(Rigidbody rigidbody)
    {
        if (_disposed || rigidbody.Body != null) return;
        rigidbody.System = this;
        var t = rigidbody.Transform;
        var body = TakeBody();
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rigidbody.Body = body;
        rigidbody.Configure(body);
        // a kept body was static and asleep
        body.SetActivationState(true);
        rigidbody.ApplyMass();
        rigidbody.WrittenPosition = t.Position;
        rigidbody.WrittenRotation = t.Rotation;
        rigidbody.Depth = DepthOf(t);
        // parents before children, so a dynamic parent writing its transform never moves a child after it was placed
        var index = _bodies.Count;
        while (index > 0 && _bodies[index - 1].Depth > rigidbody.Depth) index--;
        _bodies.Insert(index, rigidbody);
        RenumberBodies(index);

        // colliders already in the world below this body now move with it
        rigidbody.SceneObject.GetComponentsInChildren(_colliderScratch);
        for (var i = 0; i < _colliderScratch.Count; i++)
        {
            var collider = _colliderScratch[i];
            if (collider.System == this && collider.Shape != null && FindRigidbody(collider) == rigidbody) Rebuild(collider);
        }
        _colliderScratch.Clear();
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        if (rigidbody.Body == null) return;
        var body = rigidbody.Body;
        rigidbody.Body = null;
        _bodies.RemoveAt(rigidbody.RegistryIndex);
        RenumberBodies(rigidbody.RegistryIndex);
        rigidbody.RegistryIndex = -1;
        _colliderScratch.AddRange(rigidbody.Colliders);
        for (var i = 0; i < _colliderScratch.Count; i++) Detach(_colliderScratch[i]);
        rigidbody.Colliders.Clear();
        // one by one: the library's ClearShapes copies the list first
        if (!_disposed)
        {
            for (var i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
            // its joints' constraints go with it (their joints build new ones when it is back), so the
            // body itself can be kept as a spare: a ragdoll's bones leave the world at every new life
            foreach (var constraint in body.Constraints) _constraintScratch.Add(constraint);
            for (var i = 0; i < _constraintScratch.Count; i++) _world.Remove(_constraintScratch[i]);
            _constraintScratch.Clear();
        }
        ReturnBody(body);
        // its colliders fall to the next rigid body up, or become static
        for (var i = 0; i < _colliderScratch.Count; i++)
            if (_colliderScratch[i].RegistryIndex >= 0) Attach(_colliderScratch[i]);
        _colliderScratch.Clear();
    }

    internal void Register(Collider collider)
    {
        if (_disposed || collider.RegistryIndex >= 0) return;
        collider.System = this;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
        if (_colliders.Count > _reservedColliders) ReservePairs(_colliders.Count + _colliders.Count / 2);
        Attach(collider);
    }

    /// <summary>Room for the contacts and callbacks of so many colliders, made now rather than mid-fight.</summary>
    private void ReservePairs(int colliders)
    {
        _reservedColliders = colliders;
        var pairs = colliders * PairsPerCollider;
        _pairs.EnsureCapacity(pairs);
        for (var i = _pairs.Count + _pairPool.Count; i < pairs; i++) _pairPool.Push(new Pair());
        // a step may start or end a pair for every collider (a scene coming in, a crowd walking into a volume)
        _events.EnsureCapacity(colliders);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.RegistryIndex < 0) return;
        Detach(collider);
        var last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[collider.RegistryIndex] = moved;
        moved.RegistryIndex = collider.RegistryIndex;
        _colliders.RemoveAt(last);
        collider.RegistryIndex = -1;
        EndPairsOf(collider);
    }

    /// <summary>Builds the collider's shape again (size, center or scale changed) where it is.</summary>
    internal void Rebuild(Collider collider)
    {
        if (collider.RegistryIndex < 0) return;
        Detach(collider);
        Attach(collider);
    }

    private void Attach(Collider collider)
    {
        if (_disposed) return;
        collider.GetFrame(out var origin, out var rotation, out var scale);
        collider.SyncedScale = collider.Transform.LossyScale;
        if (!collider.FitsWorld(scale))
        {
            Log.Error($"collider {collider} is {collider.LargestExtent(scale).ToString(System.Globalization.CultureInfo.InvariantCulture)} units across, more than the physics world takes; it is left out");
            return;
        }
        var rigidbody = FindRigidbody(collider);
        RigidBody body;
        Vector3 bodyPosition;
        Quaternion bodyRotation;
        if (rigidbody != null)
        {
            body = rigidbody.Body;
            bodyPosition = body.Position.ToNumerics();
            bodyRotation = body.Orientation.ToNumerics();
        }
        else
        {
            var t = collider.Transform;
            bodyPosition = t.Position;
            bodyRotation = t.Rotation;
            body = TakeBody();
            body.Position = bodyPosition.ToJ();
            body.Orientation = bodyRotation.ToJ();
            body.MotionType = MotionType.Static;
            body.Tag = collider;
            collider.StaticBody = body;
            collider.SyncedPosition = bodyPosition;
            collider.SyncedRotation = bodyRotation;
        }

        var inverse = Quaternion.Inverse(bodyRotation);
        var translation = Vector3.Transform(origin - bodyPosition, inverse);
        var relative = Quaternion.Normalize(inverse * rotation);
        var shape = collider.ShapeFor(scale, translation.ToJ(), JMatrix.CreateFromQuaternion(relative.ToJ()));
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        collider.Body = body;
        collider.Attached = rigidbody;
        if (rigidbody != null)
        {
            rigidbody.Colliders.Add(collider);
            rigidbody.ApplyMass();
        }
    }

    private void Detach(Collider collider)
    {
        var shape = collider.Shape;
        if (shape == null) return;
        collider.Shape = null;
        var body = collider.Body;
        collider.Body = null;
        if (collider.StaticBody != null)
        {
            if (!_disposed) collider.StaticBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            ReturnBody(collider.StaticBody);
            collider.StaticBody = null;
        }
        else if (collider.Attached != null)
        {
            var rigidbody = collider.Attached;
            rigidbody.Colliders.Remove(collider);
            // a body being taken out of the world goes with all its shapes
            if (!_disposed && rigidbody.Body != null)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                rigidbody.ApplyMass();
            }
        }
        collider.Attached = null;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or its parents.</summary>
    private static Rigidbody FindRigidbody(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rigidbody && rigidbody.Body != null && rigidbody.IsActiveAndEnabled) return rigidbody;
        }
        return null;
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    private void RenumberBodies(int from)
    {
        for (var i = from; i < _bodies.Count; i++) _bodies[i].RegistryIndex = i;
    }

    /// <summary>A rigid body's transform was placed by hand: the body jumps there.</summary>
    internal void Teleport(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body == null) return;
        var t = rigidbody.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rigidbody.WrittenPosition = t.Position;
        rigidbody.WrittenRotation = t.Rotation;
        MarkMoved(rigidbody);
    }

    private void MarkMoved(Rigidbody rigidbody)
    {
        for (var i = 0; i < rigidbody.Colliders.Count; i++) rigidbody.Colliders[i].MovedStep = _stepIndex + 1;
    }

    // ---- stepping ----

    void IEngineSystem.FixedStep(float deltaTime) => Step(deltaTime);

    void IEngineSystem.AfterUpdate() => Dispatch();

    /// <summary>One simulation step and its callbacks (the engine calls this every fixed step).</summary>
    public void Step(float deltaTime)
    {
        if (_disposed || deltaTime <= 0) return;
        SyncIn(deltaTime);
        _stepIndex++;
        _world.Step(deltaTime, false);
        SyncOut();
        EndUnseenPairs();
        Dispatch();
    }

    private void SyncIn(float dt)
    {
        var next = _stepIndex + 1;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            var body = rigidbody.Body;
            var t = rigidbody.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            rigidbody.ApplyDamping(dt);
            if (rigidbody.IsKinematic)
            {
                var offset = position - body.Position.ToNumerics();
                var bodyRotation = body.Orientation.ToNumerics();
                if (offset.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
                {
                    body.Position = position.ToJ();
                    body.Orientation = rotation.ToJ();
                    body.Velocity = default;
                    body.AngularVelocity = default;
                    MarkMoved(rigidbody);
                    continue;
                }
                var velocity = offset / dt;
                var angular = PhysicsMath.AngularVelocity(bodyRotation, rotation, dt);
                // a resting kinematic body is left alone so it can sleep
                if (velocity.LengthSquared() > 0 || angular.LengthSquared() > 0 || body.Velocity.LengthSquared() > 0 || body.AngularVelocity.LengthSquared() > 0)
                {
                    body.Velocity = velocity.ToJ();
                    body.AngularVelocity = angular.ToJ();
                }
            }
            else if (Vector3.DistanceSquared(position, rigidbody.WrittenPosition) > MoveTolerance * MoveTolerance
                     || Rotations.Angle(rotation, rigidbody.WrittenRotation) > 1e-3f)
            {
                // the game placed the object: the body jumps there and keeps its velocity
                body.Position = position.ToJ();
                body.Orientation = rotation.ToJ();
                rigidbody.WrittenPosition = position;
                rigidbody.WrittenRotation = rotation;
                MarkMoved(rigidbody);
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var t = collider.Transform;
            if (t.LossyScale != collider.SyncedScale)
            {
                Rebuild(collider);
                collider.MovedStep = next;
                continue;
            }
            var body = collider.StaticBody;
            if (body == null) continue;
            var position = t.Position;
            var rotation = t.Rotation;
            var moved = position != collider.SyncedPosition;
            var turned = rotation != collider.SyncedRotation;
            if (!moved && !turned) continue;
            // each setter refits the body's shapes in the broad phase (in a crowd, a walk through every
            // neighbour's pairs): a unit walking and turning is refitted once, with its new pose whole
            if (moved && turned)
            {
                body.Data.Orientation = rotation.ToJ();
                body.Position = position.ToJ();
            }
            else if (moved) body.Position = position.ToJ();
            else body.Orientation = rotation.ToJ();
            collider.SyncedPosition = position;
            collider.SyncedRotation = rotation;
            collider.MovedStep = next;
        }
    }

    private void SyncOut()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            if (rigidbody.IsKinematic) continue;
            var body = rigidbody.Body;
            var position = body.Position.ToNumerics();
            var rotation = body.Orientation.ToNumerics();
            if (position == rigidbody.WrittenPosition && rotation == rigidbody.WrittenRotation) continue;
            var t = rigidbody.Transform;
            t.SetPositionAndRotation(position, rotation);
            rigidbody.WrittenPosition = t.Position;
            rigidbody.WrittenRotation = t.Rotation;
        }
    }

    // ---- contacts and triggers ----

    /// <summary>Called during the step for a trigger and a solid collider whose shapes overlap.</summary>
    internal void SeeTrigger(Collider a, Collider b) => See(a, b, true, default, default, default);

    /// <summary>Called during the step for two solid colliders in contact.</summary>
    internal void SeeContact(Collider a, Collider b, Vector3 point, Vector3 normalTowardB, Vector3 velocityOfAMinusB)
        => See(a, b, false, point, normalTowardB, velocityOfAMinusB);

    private void See(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var key = new PairKey(a, b);
        if (_pairs.TryGetValue(key, out var pair))
        {
            if (pair.Trigger == trigger)
            {
                pair.Seen = _stepIndex;
                if (!trigger) pair.SetContact(a, point, normal);
                return;
            }
            // the pair changed kind (a collider became or stopped being a trigger)
            _pairs.Remove(key);
            QueueEnd(pair);
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.Trigger = trigger;
        pair.Seen = _stepIndex;
        pair.SetContact(a, point, normal);
        _pairs.Add(key, pair);
        _events.Add(new PhysicsEvent(trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, a, b, point, normal, relativeVelocity));
    }

    /// <summary>
    /// Pairs not reported this step have ended, except where nothing could have changed: the library
    /// stops testing two bodies that are both asleep or static, so such a pair still touches unless one
    /// of its colliders was moved by hand; those are tested directly.
    /// </summary>
    private void EndUnseenPairs()
    {
        foreach (var entry in _pairs)
        {
            var pair = entry.Value;
            if (pair.Seen == _stepIndex) continue;
            if (StillTouching(pair))
            {
                pair.Seen = _stepIndex;
                continue;
            }
            _pairs.Remove(entry.Key);
            QueueEnd(pair);
        }
    }

    private bool StillTouching(Pair pair)
    {
        var a = pair.A;
        var b = pair.B;
        if (a.Shape == null || b.Shape == null || !MayTouch(a, b)) return false;
        if (pair.Trigger != (a.IsTrigger != b.IsTrigger) || (pair.Trigger == false && (a.IsTrigger || b.IsTrigger))) return false;
        var moved = a.MovedStep == _stepIndex || b.MovedStep == _stepIndex;
        if (!moved && IsResting(a.Body) && IsResting(b.Body)) return true;
        return Overlaps(a.Shape, b.Shape);
    }

    private static bool IsResting(RigidBody body) => body.MotionType == MotionType.Static || !body.IsActive;

    internal static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    private void EndPairsOf(Collider collider)
    {
        foreach (var entry in _pairs)
        {
            var pair = entry.Value;
            if (pair.A != collider && pair.B != collider) continue;
            _pairs.Remove(entry.Key);
            QueueEnd(pair);
        }
    }

    private void QueueEnd(Pair pair)
    {
        _events.Add(new PhysicsEvent(pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair.A, pair.B, pair.Point, pair.Normal, default));
        pair.A = pair.B = null;
        _pairPool.Push(pair);
    }

    /// <summary>
    /// Delivers the collected callbacks; ones raised by the callbacks themselves follow in the same pass,
    /// a batch at a time, each batch sorted as the first: a callback that removes a collider ends all its
    /// pairs at once, and those come out of the pair book in the library's order.
    /// </summary>
    private void Dispatch()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            for (var start = 0; start < _events.Count;)
            {
                var end = _events.Count;
                SortEvents(start, end);
                for (var i = start; i < end; i++)
                    Deliver(_events[i]);
                start = end;
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private static void Deliver(in PhysicsEvent e)
    {
        // the lower id hears first, whichever way round the library reported the pair
        var first = e.A.Id <= e.B.Id;
        switch (e.Kind)
        {
            case EventKind.TriggerEnter:
            case EventKind.TriggerExit:
                DeliverTrigger(first ? e.A : e.B, first ? e.B : e.A, e.Kind == EventKind.TriggerEnter);
                DeliverTrigger(first ? e.B : e.A, first ? e.A : e.B, e.Kind == EventKind.TriggerEnter);
                break;
            default:
                var enter = e.Kind == EventKind.CollisionEnter;
                var fromA = new Collision(e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity);
                var fromB = new Collision(e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity);
                DeliverCollision(first ? fromA : fromB, enter);
                DeliverCollision(first ? fromB : fromA, enter);
                break;
        }
    }

    // The library finds pairs in an order of its own, which changes from process to process: a step's
    // events go out in the order of the colliders' ids (an insertion sort: a step has few, and it keeps
    // an enter before an exit of the same pair), so a seeded run replays exactly.
    private void SortEvents(int start, int end)
    {
        for (var i = start + 1; i < end; i++)
        {
            var e = _events[i];
            var j = i - 1;
            while (j >= start && Compare(_events[j], e) > 0)
            {
                _events[j + 1] = _events[j];
                j--;
            }
            _events[j + 1] = e;
        }
    }

    private static int Compare(in PhysicsEvent x, in PhysicsEvent y)
    {
        var low = Math.Min(x.A.Id, x.B.Id).CompareTo(Math.Min(y.A.Id, y.B.Id));
        if (low != 0) return low;
        return Math.Max(x.A.Id, x.B.Id).CompareTo(Math.Max(y.A.Id, y.B.Id));
    }

    private static void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        if (obj == null || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            if (enter ? component is not ITriggerEnterHandler : component is not ITriggerExitHandler) continue;
            var profiler = Engine.Current?.Profiler;
            profiler?.Begin(component, FramePhase.Contact);
            try
            {
                if (enter) ((ITriggerEnterHandler)component).OnTriggerEnter(other);
                else ((ITriggerExitHandler)component).OnTriggerExit(other);
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
            profiler?.End();
        }
    }

    private static void DeliverCollision(in Collision collision, bool enter)
    {
        var obj = collision.Self.SceneObject;
        if (obj == null || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            if (enter ? component is not ICollisionEnterHandler : component is not ICollisionExitHandler) continue;
            var profiler = Engine.Current?.Profiler;
            profiler?.Begin(component, FramePhase.Contact);
            try
            {
                if (enter) ((ICollisionEnterHandler)component).OnCollisionEnter(collision);
                else ((ICollisionExitHandler)component).OnCollisionExit(collision);
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
            profiler?.End();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    /// <summary>What a new library body starts with, for the settings the engine changes.</summary>
    private readonly struct BodyDefaults
    {
        private readonly float _friction, _restitution;
        private readonly bool _gravity;
        private readonly MotionAxes _motion;
        private readonly (float, float) _damping;

        public BodyDefaults(RigidBody fresh)
        {
            _friction = fresh.Friction;
            _restitution = fresh.Restitution;
            _gravity = fresh.AffectedByGravity;
            _motion = fresh.AllowedMotion;
            _damping = fresh.Damping;
        }

        public void Restore(RigidBody body)
        {
            body.Tag = null;
            body.Friction = _friction;
            body.Restitution = _restitution;
            body.AffectedByGravity = _gravity;
            body.AllowedMotion = _motion;
            body.Damping = _damping;
        }
    }

    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private readonly struct PhysicsEvent
    {
        public readonly EventKind Kind;
        public readonly Collider A, B;
        public readonly Vector3 Point, Normal, RelativeVelocity;

        public PhysicsEvent(EventKind kind, Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        {
            Kind = kind;
            A = a;
            B = b;
            Point = point;
            Normal = normal;
            RelativeVelocity = relativeVelocity;
        }
    }

    /// <summary>Two colliders touching or overlapping; the normal points from A toward B.</summary>
    private sealed class Pair
    {
        public Collider A, B;
        public bool Trigger;
        public int Seen;
        public Vector3 Point, Normal;

        public void SetContact(Collider a, Vector3 point, Vector3 normal)
        {
            Point = point;
            Normal = a == A ? normal : -normal;
        }
    }

    /// <summary>
    /// Runs inside the library's step. The broad phase drops pairs on ignored layers and claims every
    /// pair with a trigger in it (tested for overlap here, never solved); the narrow phase records contacts.
    /// </summary>
    private sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly PhysicsSystem _system;
        private readonly INarrowPhaseFilter _next;

        public ContactFilter(PhysicsSystem system, INarrowPhaseFilter next)
        {
            _system = system;
            _next = next;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape shapeA || proxyB is not ColliderShape shapeB) return true;
            var a = shapeA.Collider;
            var b = shapeB.Collider;
            if (!_system.MayTouch(a, b)) return false;
            if (!a.IsTrigger && !b.IsTrigger) return true;
            if (a.IsTrigger && b.IsTrigger) return false;
            if (shapeA.RigidBody == shapeB.RigidBody) return false;
            if (Overlaps(shapeA, shapeB)) _system.SeeTrigger(a, b);
            return false;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (_next != null && !_next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (shapeA is ColliderShape a && shapeB is ColliderShape b)
            {
                var point = (pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f;
                var velocity = a.RigidBody.Velocity.ToNumerics() - b.RigidBody.Velocity.ToNumerics();
                _system.SeeContact(a.Collider, b.Collider, point, normal.ToNumerics(), velocity);
            }
            return true;
        }
    }
}

/// <summary>An unordered pair of colliders.</summary>
internal readonly struct PairKey : IEquatable<PairKey>
{
    private readonly int _low, _high;

    public PairKey(Collider a, Collider b)
    {
        _low = Math.Min(a.Id, b.Id);
        _high = Math.Max(a.Id, b.Id);
    }

    public bool Equals(PairKey other) => _low == other._low && _high == other._high;

    public override bool Equals(object obj) => obj is PairKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_low, _high);
}
