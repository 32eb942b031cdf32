/*
 * Drives navigation agents over small hand-built surfaces and checks the motion that results:
 * routing, avoidance, chasing, sliding, braking and turning. A test builds a surface, wraps it in
 * a NavigationWorld, creates agents and gives them destinations; the agents then travel as the
 * world is stepped at 60 steps a second. Limits written as 60 * n therefore mean n simulated
 * seconds. StepUntil returns the number of steps taken, or -1 if its condition never held, so a
 * check for more than 0 also rules out a condition that was true from the start.
 */
using System.Numerics;
using Salvage.Platform;
using static Salvage.Tests.Navigation.NavigationFixtures;

namespace Salvage.Tests.Navigation;

public class NavigationAgentTests
{
    [Fact]
    public void Agent_routes_around_the_cup_and_stops_within_its_stopping_distance()
    {
        var surface = UShape();
        var world = new NavigationWorld(surface);
        var agent = world.CreateAgent(new Vector3(10, 0, 2));
        agent.StoppingDistance = 0.5f;
        var goal = new Vector3(10, 0, 11);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        var path = new NavigationPath();
        // The surface's own path serves as the yardstick for the agent's remaining distance.
        Assert.True(surface.FindPath(agent.Position, goal, path));
        // the remaining distance follows the way round, not the straight line (9)
        Assert.InRange(agent.RemainingDistance, path.Length * 0.95f, path.Length * 1.1f);

        bool leftSurface = false;
        int steps = StepUntil(world, () =>
        {
            // Gathered on each check, because a short cut through a wall would not show in the
            // final position.
            leftSurface |= !surface.IsOnSurface(agent.Position);
            // Both parts are needed: an agent has no speed before its first step, and it may be
            // within the stopping distance while still braking.
            return agent.Velocity == Vector3.Zero && agent.RemainingDistance <= agent.StoppingDistance;
        }, 60 * 20);

        Assert.True(steps > 0, $"did not arrive; at {agent.Position}");
        Assert.False(leftSurface);
        float distance = Flat(agent.Position, goal);
        // The agent should halt about 0.5 m short of the goal. The lower bound catches one that
        // ignores StoppingDistance and runs on to the point.
        Assert.InRange(distance, 0.3f, 0.55f);
        // 20 m at 3.5 m/s is under 6 s; the stop near the end must not take long
        Assert.InRange(steps / 60f, 5f, 9f);
    }

    [Fact]
    public void Two_agents_meeting_head_on_pass_without_overlapping()
    {
        var world = new NavigationWorld(new NavigationSurface(Open()));
        var a = world.CreateAgent(new Vector3(4, 0, 10));
        var b = world.CreateAgent(new Vector3(16, 0, 10));
        a.SetDestination(new Vector3(16, 0, 10));
        b.SetDestination(new Vector3(4, 0, 10));
        float minimum = float.MaxValue;

        StepUntil(world, () =>
        {
            // The closest approach has to be tracked during the run, since the agents end far
            // apart.
            minimum = MathF.Min(minimum, Flat(a.Position, b.Position));
            return !a.HasPath || a.RemainingDistance < 0.05f && b.RemainingDistance < 0.05f;
        }, 60 * 10);

        // Bodies touch when their centres are one radius sum apart; an overlap of up to 5 cm is
        // tolerated.
        Assert.True(minimum > a.Radius + b.Radius - 0.05f, $"closest approach {minimum}");
        // they went past each other rather than stalling face to face
        Assert.True(Flat(a.Position, new Vector3(16, 0, 10)) < 0.1f, $"a ended at {a.Position}");
        Assert.True(Flat(b.Position, new Vector3(4, 0, 10)) < 0.1f, $"b ended at {b.Position}");
    }

    /// <summary>
    /// The rows swap the priorities, so the result cannot come from the order in which the agents
    /// were created.
    /// </summary>
    [Theory]
    [InlineData(10, 60)]
    [InlineData(60, 10)]
    public void The_less_important_agent_gives_way_more(int priorityA, int priorityB)
    {
        var world = new NavigationWorld(new NavigationSurface(Open()));
        var a = world.CreateAgent(new Vector3(4, 0, 10));
        var b = world.CreateAgent(new Vector3(16, 0, 10));
        a.AvoidancePriority = priorityA;
        b.AvoidancePriority = priorityB;
        a.SetDestination(new Vector3(16, 0, 10));
        b.SetDestination(new Vector3(4, 0, 10));
        float swerveA = 0f, swerveB = 0f;

        for (int i = 0; i < 60 * 6; i++)
        {
            world.Step(Dt);
            // Both start and finish on z = 10, so the distance from that line is the swerve.
            swerveA = MathF.Max(swerveA, MathF.Abs(a.Position.Z - 10));
            swerveB = MathF.Max(swerveB, MathF.Abs(b.Position.Z - 10));
        }

        // The higher number is the less important agent. With 10 and 60, b must swerve more than
        // twice as far as a.
        var (yielder, holder) = priorityA > priorityB ? (swerveA, swerveB) : (swerveB, swerveA);
        Assert.True(yielder > holder * 2f, $"yielder swerved {yielder}, the other {holder}");
    }

    [Fact]
    public void Agents_chasing_one_moving_target_share_a_field_and_all_arrive()
    {
        // two rooms joined by a door, so the chase has to turn corners
        var builder = Open();
        Wall(builder, 9.8f, 0, 10.2f, 8);
        // The two walls leave a door from z = 8 to z = 10. Agents keep 0.3 m from walls, so their
        // centres have about 1.4 m to pass through.
        Wall(builder, 9.8f, 10, 10.2f, 20);
        var world = new NavigationWorld(new NavigationSurface(builder));
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 24; i++)
        {
            // Six columns by four rows, from (1.5, 2) to (7.5, 14), all on the near side of the
            // wall.
            var agent = world.CreateAgent(new Vector3(1.5f + (i % 6) * 1.2f, 0, 2 + (i / 6) * 4f));
            agent.StoppingDistance = 1.5f;
            agents.Add(agent);
        }
        var target = new Vector3(12, 0, 2);

        for (int frame = 0; frame < 60 * 30; frame++)
        {
            // the target walks up the far room for five seconds, then waits
            if (frame < 300) target = new Vector3(12 + frame * 0.01f, 0, 2 + frame * 0.05f);
            foreach (var agent in agents) agent.SetDestination(target);
            // Checked before the first step: 24 requests for the same target must give one shared
            // field, not one each.
            if (frame == 0) Assert.Equal(1, world.FlowFieldCount);
            world.Step(Dt);
        }

        foreach (var agent in agents)
        {
            Assert.True(agent.HasPath);
            Assert.True(agent.Position.X > 10.2f, $"agent stuck at {agent.Position}");
        }
        // 24 bodies cannot all stand within 1.5 m of a point; they fill a crowd around it instead
        float farthest = agents.Max(a => Flat(a.Position, target));
        Assert.True(farthest < 4f, $"farthest agent {farthest} from the target");
        Assert.All(agents, a => Assert.True(a.Velocity.Length() < 0.5f, $"still moving at {a.Velocity}"));
        // The target climbs about 15 m, or some 60 cells of 0.25 m, so a field kept for each cell
        // it crossed would go far past 9.
        Assert.InRange(world.FlowFieldCount, 1, 9);
    }

    [Fact]
    public void Destination_in_a_closed_room_is_reached_once_the_surface_is_rebuilt_with_its_floor()
    {
        var builder = new NavigationSurfaceBuilder { CellSize = 0.25f, AgentRadius = 0.3f };
        builder.AddFloor(0, 0, 10, 10);
        var surface = new NavigationSurface(builder);
        var world = new NavigationWorld(surface);
        var agent = world.CreateAgent(new Vector3(2, 0, 5));
        var inside = new Vector3(14, 0, 5);

        // False means that there is no way there yet, but the agent keeps the request: after the
        // rebuild it sets off without a second SetDestination.
        Assert.False(agent.SetDestination(inside));
        world.Step(Dt);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(2, 0, 5), agent.Position);

        builder.AddFloor(10, 2, 17, 8);
        // The surface goes on using the builder it was made from; floor added to that builder
        // counts once Rebuild has run. The new floor meets the old one at x = 10.
        surface.Rebuild();
        int steps = StepUntil(world, () => agent.HasPath && agent.RemainingDistance < 0.05f, 60 * 10);

        Assert.True(steps > 0, $"agent at {agent.Position}");
        Assert.True(Flat(agent.Position, inside) < 0.1f);
    }

    [Fact]
    public void Move_slides_along_walls_and_an_agent_off_the_surface_does_not_move()
    {
        var world = new NavigationWorld(new NavigationSurface(Open(size: 10f)));
        var player = world.CreateAgent(new Vector3(5, 0, 9));

        Assert.True(player.Move(new Vector3(1, 0, 3)));
        Assert.Equal(6f, player.Position.X, 3);
        // The floor ends at z = 10 and the agent's radius is 0.3, so z stops near 9.7 instead of
        // reaching 12. The move along x is kept in full, from 5 to 6.
        Assert.InRange(player.Position.Z, 9.7f, 9.75f);

        // too far from any floor to be placed
        Assert.False(player.Warp(new Vector3(30, 0, 30)));
        Assert.False(player.IsOnSurface);
        Assert.False(player.Move(new Vector3(-1, 0, 0)));
        Assert.False(player.SetDestination(new Vector3(5, 0, 5)));
        Assert.Equal(new Vector3(30, 0, 30), player.Position);

        // a warp near the floor lands on it; disabling and enabling places an agent again
        Assert.True(player.Warp(new Vector3(11, 0, 5)));
        Assert.True(player.IsOnSurface);
        player.Enabled = false;
        Assert.False(player.IsOnSurface);
        player.Enabled = true;
        Assert.True(player.IsOnSurface);
    }

    [Fact]
    public void Stopped_agent_brakes_and_keeps_its_destination()
    {
        var world = new NavigationWorld(new NavigationSurface(Open()));
        var agent = world.CreateAgent(new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        for (int i = 0; i < 60; i++) world.Step(Dt);
        var moving = agent.Velocity.Length();

        agent.IsStopped = true;
        // One second is allowed for braking; the extra step after it shows that the agent then
        // stays exactly where it is.
        for (int i = 0; i < 60; i++) world.Step(Dt);
        var held = agent.Position;
        world.Step(Dt);

        Assert.True(moving > 3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(held, agent.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        // Clearing IsStopped is enough to go on, as the destination was never dropped.
        Assert.True(StepUntil(world, () => agent.RemainingDistance < 0.05f, 60 * 10) > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rotation_turns_toward_travel_only_when_asked_to(bool updateRotation)
    {
        var world = new NavigationWorld(new NavigationSurface(Open()));
        var agent = world.CreateAgent(new Vector3(2, 0, 10));
        agent.UpdateRotation = updateRotation;
        agent.SetDestination(new Vector3(18, 0, 10));

        for (int i = 0; i < 60; i++) world.Step(Dt);

        // travelling +X: a yaw of +90 degrees turns forward (+Z) to +X
        var expected = updateRotation ? Vector3.UnitX : Vector3.UnitZ;
        Assert.True(Vector3.Distance(expected, agent.Forward) < 0.01f, $"forward {agent.Forward}");
    }

    [Fact]
    public void Stepping_a_hundred_chasing_agents_allocates_nothing()
    {
        var builder = Open(size: 30f);
        // The wall leaves a 5 m gap at either end, and the agents start on the side away from the
        // target, so they have to go round it.
        Wall(builder, 10, 5, 11, 25);
        var world = new NavigationWorld(new NavigationSurface(builder));
        var agents = new NavigationAgent[100];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = world.CreateAgent(new Vector3(1 + (i % 10) * 0.8f, 0, 3 + (i / 10) * 2.2f));
            agents[i].StoppingDistance = 1f;
            agents[i].AvoidancePriority = 10 + i % 20;
        }

        void Frame(int frame)
        {
            // the target circles, changing cell every few frames
            float angle = frame * 0.01f;
            var target = new Vector3(20 + MathF.Cos(angle) * 6, 0, 15 + MathF.Sin(angle) * 6);
            // Setting destinations is part of the measured frame, so retargeting must not allocate
            // either.
            for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(target);
            world.Step(Dt);
        }

        int frame = 0;
        // The first 600 frames take one-time allocations out of the measurement. They also carry
        // the target through 6 radians, nearly a full circle, so most of the measured 300 frames
        // revisit ground it has already covered.
        for (; frame < 600; frame++) Frame(frame);
        // The counter covers this thread alone, so work done by other tests in parallel does not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 900; frame++) Frame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a hollow pass in which nothing allocates because nobody moves. It comes
        // after the second reading because Count with a lambda may itself allocate.
        Assert.True(agents.Count(a => a.Position.X > 11) > 50, "the crowd never got round the wall");
    }
}
