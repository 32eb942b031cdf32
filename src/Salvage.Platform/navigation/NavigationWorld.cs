using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A surface and the agents walking on it. <see cref="Step"/> advances every enabled agent: steering
/// toward its destination, local avoidance between agents, movement kept on the surface, then a
/// separation pass so no two bodies overlap. Plain code, no engine needed; allocates nothing per step
/// once its buffers have grown to the number of agents.
/// </summary>
public sealed class NavigationWorld
{
    private readonly NavigationSurface _surface;
    private readonly List<NavigationAgent> _agents = new();
    private readonly FlowFieldCache _fields;
    private readonly AgentGrid _grid = new();

    public NavigationWorld(NavigationSurface surface)
    {
        _surface = surface ?? throw new ArgumentNullException(nameof(surface));
        _fields = new FlowFieldCache(surface);
    }

    public NavigationSurface Surface => _surface;
    public IReadOnlyList<NavigationAgent> Agents => _agents;

    /// <summary>How far agents look ahead in time for collisions with each other, in seconds.</summary>
    public float AvoidanceHorizon { get; set; } = 1f;

    /// <summary>How far a warped, enabled or re-targeted position may be moved to land on the surface.</summary>
    public float PlacementDistance { get; set; } = 2f;

    internal FlowFieldCache Fields => _fields;

    /// <summary>Flow fields held at the moment (in use or kept idle for reuse).</summary>
    public int FlowFieldCount => _fields.Count;

    public NavigationAgent CreateAgent(Vector3 position)
    {
        var agent = new NavigationAgent(this, position) { Index = _agents.Count };
        _agents.Add(agent);
        return agent;
    }

    public void RemoveAgent(NavigationAgent agent)
    {
        if (agent == null || agent.World != this) return;
        int i = agent.Index;
        if (i < 0 || i >= _agents.Count || _agents[i] != agent) return;
        agent.ResetPath();
        int last = _agents.Count - 1;
        _agents[i] = _agents[last];
        _agents[i].Index = i;
        _agents.RemoveAt(last);
        agent.Index = -1;
    }

    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        int count = _agents.Count;
        float horizon = MathF.Max(AvoidanceHorizon, 1e-3f);
        float maxRadius = 0f, maxSpeed = 0f;

        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (!a.Enabled) continue;
            a.Refresh();
            a.PreferredVelocity = a.IsOnSurface ? a.ComputePreferredVelocity() : Vector3.Zero;
            // others predict this agent from how it really moved (the joystick player has no path)
            var observed = NavigationAgent.Horizontal(a.Position - a.LastStepPosition) / dt;
            a.NeighbourVelocity = a.HasPath && !a.IsStopped ? a.Velocity : observed;
            maxRadius = MathF.Max(maxRadius, a.Radius);
            maxSpeed = MathF.Max(maxSpeed, MathF.Max(a.Speed, a.NeighbourVelocity.Length()));
        }

        float reach = 2f * maxRadius + 2f * maxSpeed * horizon;
        _grid.Build(_agents, MathF.Max(reach, 0.5f));

        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (!a.Enabled || !a.IsOnSurface) continue;
            var desired = a.PreferredVelocity;
            if (a.AvoidanceEnabled && desired.LengthSquared() > 1e-8f) desired = Avoid(a, desired, horizon, dt);
            a.ApplyMovement(desired, dt);
        }

        _grid.Build(_agents, MathF.Max(2f * maxRadius, 0.5f));
        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (a.Enabled && a.AvoidanceEnabled && a.IsOnSurface) Separate(a);
        }

        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (!a.Enabled) continue;
            a.Turn(dt);
            a.LastStepPosition = a.Position;
        }
    }

    // Share of a meeting that agent a resolves: a less important agent (higher number) gives way more.
    private static float Responsibility(NavigationAgent a, NavigationAgent b)
    {
        if (a.AvoidancePriority == b.AvoidancePriority) return 0.5f;
        return a.AvoidancePriority > b.AvoidancePriority ? 0.8f : 0.2f;
    }

    /// <summary>
    /// Predicts the closest approach to each neighbour; when it would overlap within the horizon, adds
    /// just enough sideways velocity to clear it in the time left (this agent's share of it). A dead
    /// head-on meeting breaks to the right for both, so they pass rather than mirror each other.
    /// </summary>
    private Vector3 Avoid(NavigationAgent a, Vector3 preferred, float horizon, float dt)
    {
        var correction = Vector3.Zero;
        var p = a.Position;
        var visit = new AgentGrid.Query(_grid, p);
        while (visit.Next(out int j))
        {
            var b = _agents[j];
            if (b == a || !b.Enabled || !b.AvoidanceEnabled) continue;
            var d = NavigationAgent.Horizontal(b.Position - p);
            float combined = a.Radius + b.Radius + 0.05f;
            var v = preferred - b.NeighbourVelocity;
            float vv = v.LengthSquared();
            if (vv < 1e-6f) continue;
            float t = Vector3.Dot(d, v) / vv;
            if (t <= 0f || t > horizon) continue;
            var closest = d - v * t;
            float miss = closest.Length();
            if (miss >= combined) continue;
            Vector3 away;
            if (miss > 1e-4f) away = -closest / miss;
            else
            {
                var along = v / MathF.Sqrt(vv);
                away = new Vector3(along.Z, 0f, -along.X);
            }
            // a neighbour that is not trying to go anywhere will not move aside: do it all
            bool otherSteers = b.PreferredVelocity.LengthSquared() > 1e-8f && b.AvoidanceEnabled;
            float share = otherSteers ? Responsibility(a, b) : 1f;
            correction += away * (share * (combined - miss) / MathF.Max(t, dt));
        }
        if (correction == Vector3.Zero) return preferred;
        var result = preferred + correction;
        float limit = a.Speed;
        float length = result.Length();
        return length > limit && length > 0f ? result * (limit / length) : result;
    }

    /// <summary>Pushes overlapping bodies apart, shared by importance like avoidance.</summary>
    private void Separate(NavigationAgent a)
    {
        var visit = new AgentGrid.Query(_grid, a.Position);
        while (visit.Next(out int j))
        {
            var b = _agents[j];
            if (b.Index <= a.Index || !b.Enabled || !b.AvoidanceEnabled || !b.IsOnSurface) continue;
            var d = NavigationAgent.Horizontal(b.Position - a.Position);
            float combined = a.Radius + b.Radius;
            float dist2 = d.LengthSquared();
            if (dist2 >= combined * combined) continue;
            float dist = MathF.Sqrt(dist2);
            // two bodies on the same spot: split them along X, by index so it is repeatable
            var normal = dist > 1e-5f ? d / dist : Vector3.UnitX;
            float overlap = combined - dist;
            float shareA = Responsibility(a, b);
            a.Push(-normal * (overlap * shareA));
            b.Push(normal * (overlap * (1f - shareA)));
        }
    }
}
