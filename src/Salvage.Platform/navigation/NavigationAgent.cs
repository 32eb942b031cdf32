using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A body that walks on a <see cref="NavigationSurface"/>: either toward a destination (steered along
/// the shared flow field of the destination's cell, braking to a stop, avoiding other agents) or moved
/// directly by an offset (the joystick-driven player), always kept on walkable cells.
/// Created by <see cref="NavigationWorld.CreateAgent"/>; moves only in <see cref="NavigationWorld.Step"/>
/// (besides <see cref="Move"/> and <see cref="Warp"/>).
/// </summary>
public sealed class NavigationAgent
{
    // how many cells down the flow field an agent looks for the farthest corner still in sight
    private const int Lookahead = 32;

    private readonly NavigationWorld _world;
    private Vector3 _position;
    private bool _enabled = true;
    private int _priority = 50;

    // destination as asked for, and as placed on the surface
    private bool _hasDestination;
    private Vector3 _requested;
    private Vector3 _destination;
    private int _targetCell = -1;
    private FlowField _field;
    private bool _reachable;
    // the requested point lies on floor this agent cannot reach: it heads for the nearest point it can
    private bool _partial;
    private int _partialRequestCell = -1, _partialRegion = -1, _partialVersion = -1;
    private Vector3 _partialPoint;

    // steering corner, valid while the agent stays in _steerFromCell
    private int _steerFromCell = -1;
    private bool _steerDirect;
    private Vector3 _steerPoint;
    private float _distanceBeyondSteer;

    internal Vector3 PreferredVelocity;
    internal Vector3 NeighbourVelocity;
    internal Vector3 LastStepPosition;
    internal int Index;

    internal NavigationAgent(NavigationWorld world, Vector3 position)
    {
        _world = world;
        Radius = world.Surface.AgentRadius;
        Rotation = Quaternion.Identity;
        Place(position);
    }

    public NavigationWorld World => _world;

    /// <summary>Where the agent stands (X and Z on the surface, Y at the floor height).</summary>
    public Vector3 Position => _position;

    /// <summary>Turned toward the direction of travel while <see cref="UpdateRotation"/> is set.</summary>
    public Quaternion Rotation { get; set; }

    /// <summary>World forward of <see cref="Rotation"/>.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public float Radius { get; set; }
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    /// <summary>Slow down ahead of the destination so as to stop at the stopping distance rather than overshoot.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>
    /// 0 to 99; the lower the number the more important the agent. When two agents meet, the less
    /// important one does most of the giving way.
    /// </summary>
    public int AvoidancePriority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 99);
    }

    /// <summary>Takes part in local avoidance (steers around others, and others around it).</summary>
    public bool AvoidanceEnabled { get; set; } = true;

    /// <summary>Whether the agent turns <see cref="Rotation"/> toward its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Keeps the destination but brakes to a halt.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The current velocity of travel toward the destination.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>
    /// A disabled agent neither moves nor counts as an obstacle. Enabling it places it again on the
    /// nearest walkable position (within the world's placement distance).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Velocity = Vector3.Zero;
            if (value)
            {
                Place(_position);
                _steerFromCell = -1;
                if (_hasDestination) Resolve();
            }
        }
    }

    public bool IsOnSurface => _enabled && _world.Surface.IsOnSurface(_position);

    /// <summary>The destination as placed on the surface (the position itself when there is none).</summary>
    public Vector3 Destination => _hasDestination ? _destination : _position;

    /// <summary>A destination is set and the agent can reach it (or, for a partial path, the point nearest to it).</summary>
    public bool HasPath => _hasDestination && _reachable;

    /// <summary>
    /// The requested destination is on floor this agent cannot get to (a walled-off room): it walks to
    /// the reachable point nearest to it, which <see cref="Destination"/> then gives.
    /// </summary>
    public bool IsPathPartial => _hasDestination && _partial;

    /// <summary>
    /// Distance left along the way (straight to the next corner, then along the grid); 0 with no
    /// destination, infinity when the destination cannot be reached.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination) return 0f;
            if (!_reachable) return float.PositiveInfinity;
            UpdateSteering();
            return Horizontal(_steerPoint - _position).Length() + _distanceBeyondSteer;
        }
    }

    /// <summary>
    /// Heads for the walkable position nearest to <paramref name="target"/>; when that lies on floor
    /// this agent cannot reach, for the reachable point nearest to it (<see cref="IsPathPartial"/>), so an
    /// agent chasing something out of reach comes as close as it can instead of standing still. Cheap to
    /// call every frame: a target that stays within its cell only moves the end point. False when the
    /// agent is disabled or off the surface, or when no walkable position lies near the target.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!_enabled || !IsOnSurface) return false;
        _requested = target;
        _hasDestination = true;
        Resolve();
        return _reachable;
    }

    /// <summary>Forgets the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _reachable = false;
        _partial = false;
        ReleaseField();
        _steerFromCell = -1;
    }

    /// <summary>
    /// Puts the agent on the walkable position nearest to <paramref name="position"/>, with no velocity.
    /// False (and the agent left off the surface, where it does not move) when there is none nearby.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        bool placed = Place(position);
        Velocity = Vector3.Zero;
        _steerFromCell = -1;
        if (_hasDestination) Resolve();
        return placed;
    }

    /// <summary>
    /// Moves by an offset, sliding along walls and stopping at the surface's edge. False (and no move)
    /// when the agent is disabled or off the surface.
    /// </summary>
    public bool Move(Vector3 offset)
    {
        if (!IsOnSurface) return false;
        _position = _world.Surface.Slide(_position, offset);
        return true;
    }

    /// <summary>A one-off path query from the agent to a target (A*, smoothed).</summary>
    public bool CalculatePath(Vector3 target, NavigationPath path) => _world.Surface.FindPath(_position, target, path);

    private bool Place(Vector3 position)
    {
        if (_world.Surface.SamplePosition(position, _world.PlacementDistance, out var placed))
        {
            _position = placed;
            LastStepPosition = placed;
            return true;
        }
        _position = position;
        LastStepPosition = position;
        return false;
    }

    // ---- steering, run by the world ----

    /// <summary>Places the requested destination and (re)binds the flow field of its cell.</summary>
    internal void Resolve()
    {
        var surface = _world.Surface;
        _partial = false;
        if (!surface.SamplePosition(_requested, _world.PlacementDistance, out _destination))
        {
            ReleaseField();
            _reachable = false;
            _steerFromCell = -1;
            return;
        }
        int cell = surface.CellIndex(_destination);
        int region = surface.RegionOf(surface.CellIndex(_position));
        if (region >= 0 && surface.RegionOf(cell) != region)
        {
            // the nearest reachable point is searched once per requested cell, not every frame
            if (cell != _partialRequestCell || region != _partialRegion || surface.Version != _partialVersion)
            {
                if (!surface.NearestInRegion(_destination, region, out _partialPoint)) _partialPoint = _position;
                _partialRequestCell = cell;
                _partialRegion = region;
                _partialVersion = surface.Version;
            }
            _partial = true;
            _destination = _partialPoint;
            cell = surface.CellIndex(_destination);
        }
        if (_field == null || cell != _targetCell || !_field.IsCurrent)
        {
            ReleaseField();
            _field = _world.Fields.Acquire(cell);
            _targetCell = cell;
            _steerFromCell = -1;
        }
        int own = surface.CellIndex(_position);
        _reachable = own >= 0 && _field.Settle(own);
        if (_steerDirect && _steerFromCell >= 0) _steerPoint = _destination;
    }

    private void ReleaseField()
    {
        if (_field != null) _world.Fields.Release(_field);
        _field = null;
        _targetCell = -1;
    }

    /// <summary>Called once per step before moving: checks the field against rebuilds and the agent's cell.</summary>
    internal void Refresh()
    {
        if (!_hasDestination) return;
        if (_field == null || !_field.IsCurrent) Resolve();
        else if (!_reachable || _steerFromCell != _world.Surface.CellIndex(_position))
        {
            int own = _world.Surface.CellIndex(_position);
            _reachable = own >= 0 && _field.Settle(own);
        }
    }

    private void UpdateSteering()
    {
        var surface = _world.Surface;
        int cell = surface.CellIndex(_position);
        if (cell == _steerFromCell) return;
        _steerFromCell = cell;
        if (cell == _targetCell || surface.HasLineOfSight(_position, _destination))
        {
            _steerDirect = true;
            _steerPoint = _destination;
            _distanceBeyondSteer = 0f;
            return;
        }
        _steerDirect = false;
        int best = -1, current = cell;
        for (int i = 0; i < Lookahead; i++)
        {
            int next = _field.Downhill(current);
            if (next < 0 || !surface.HasLineOfSight(_position, surface.CellCenter(next))) break;
            best = next;
            current = next;
        }
        if (best < 0) best = _field.Downhill(cell);
        if (best < 0 || best == _targetCell)
        {
            _steerDirect = true;
            _steerPoint = _destination;
            _distanceBeyondSteer = 0f;
            return;
        }
        _steerPoint = surface.CellCenter(best);
        _distanceBeyondSteer = _field.Distance(best) + Horizontal(_destination - surface.CellCenter(_targetCell)).Length();
    }

    /// <summary>The velocity the agent would like this step, before avoidance.</summary>
    internal Vector3 ComputePreferredVelocity()
    {
        if (!_hasDestination || !_reachable || IsStopped || Speed <= 0f) return Vector3.Zero;
        UpdateSteering();
        var toSteer = Horizontal(_steerPoint - _position);
        float legLength = toSteer.Length();
        float remaining = legLength + _distanceBeyondSteer;
        float left = remaining - StoppingDistance;
        // arrival needs a small tolerance or an agent stopping at exactly 0 would creep forever
        if (left <= 0.01f || legLength < 1e-5f) return Vector3.Zero;
        float speed = Speed;
        if (AutoBraking)
        {
            float braking = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * left);
            speed = MathF.Min(speed, MathF.Max(braking, MathF.Min(Speed, 0.2f)));
        }
        return toSteer * (speed / legLength);
    }

    internal void ApplyMovement(Vector3 desired, float dt)
    {
        var velocity = Velocity;
        var change = desired - velocity;
        float maxChange = MathF.Max(Acceleration, 0f) * dt;
        float changeLength = change.Length();
        velocity = changeLength > maxChange && changeLength > 0f ? velocity + change * (maxChange / changeLength) : desired;
        if (velocity.LengthSquared() < 1e-8f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var before = _position;
        var wanted = velocity * dt;
        _position = _world.Surface.Slide(_position, wanted);
        var moved = Horizontal(_position - before);
        // a wall ate part of the step: keep only the velocity that was actually possible
        if ((moved - Horizontal(wanted)).LengthSquared() > 1e-10f) velocity = moved / dt;
        Velocity = new Vector3(velocity.X, 0f, velocity.Z);
    }

    internal void Push(Vector3 offset) => _position = _world.Surface.Slide(_position, offset);

    internal void Turn(float dt)
    {
        if (!UpdateRotation) return;
        var v = Velocity;
        if (v.X * v.X + v.Z * v.Z < 0.01f) return;
        var forward = Forward;
        float current = MathF.Atan2(forward.X, forward.Z);
        float target = MathF.Atan2(v.X, v.Z);
        float delta = target - current;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float maxTurn = AngularSpeed * (MathF.PI / 180f) * dt;
        if (MathF.Abs(delta) > maxTurn) delta = MathF.Sign(delta) * maxTurn;
        Rotation = Quaternion.CreateFromYawPitchRoll(current + delta, 0f, 0f);
    }

    internal static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
