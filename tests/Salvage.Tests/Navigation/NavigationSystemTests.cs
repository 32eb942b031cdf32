/*
 * Checks how NavigationSystem keeps agents and scene transforms together inside a running headless
 * engine. The constructor registers a system with an open floor before any unit exists, and xUnit
 * builds a fresh instance of the class for each test, so hosts and agents are not shared. Control
 * goes both ways: an agent on its path moves the transform, while a transform moved from outside
 * takes the agent along.
 */
using System.Numerics;
using Salvage.Platform;
using static Salvage.Tests.Navigation.NavigationFixtures;

namespace Salvage.Tests.Navigation;

public class NavigationSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
    private readonly NavigationSystem _system;

    public NavigationSystemTests()
    {
        _system = new NavigationSystem(Open());
        _host.Engine.AddSystem(_system);
    }

    public void Dispose() => _host.Dispose();

    // sees where the agent's transform is in Update and in LateUpdate of the same frame
    private sealed class Watcher : Component
    {
        /// <summary>
        /// Must be set before the first frame, because both callbacks read it without a check.
        /// </summary>
        public Transform Target;
        public Vector3 InUpdate, InLateUpdate;
        protected override void Update() => InUpdate = Target.Position;
        protected override void LateUpdate() => InLateUpdate = Target.Position;
    }

    [Fact]
    public void Transform_follows_the_agent_before_late_update()
    {
        var unit = new SceneObject("unit");
        unit.Transform.Position = new Vector3(2, 0, 10);
        var agent = unit.AddComponent<NavigationAgentComponent>();
        var watcher = new SceneObject("watcher").AddComponent<Watcher>();
        watcher.Target = unit.Transform;

        Assert.True(agent.SetDestination(new Vector3(18, 0, 10)));
        _host.Step(1);

        // Update still saw the start and LateUpdate the new place, so the agent is stepped and
        // copied to the transform between the two.
        Assert.Equal(new Vector3(2, 0, 10), watcher.InUpdate);
        Assert.True(watcher.InLateUpdate.X > 2f, "the step ran after LateUpdate");
        Assert.Equal(agent.Agent.Position, unit.Transform.Position);

        // The limit of 600 frames makes a stuck agent fail the test instead of hanging it.
        Assert.True(_host.StepUntil(() => agent.RemainingDistance < 0.05f, 60 * 10));
        Assert.True(Flat(unit.Transform.Position, new Vector3(18, 0, 10)) < 0.1f);
        // walked along +X and turned the transform that way
        Assert.True(Vector3.Distance(Vector3.UnitX, unit.Transform.Forward) < 0.01f);
    }

    [Fact]
    public void Moving_the_transform_warps_the_agent_and_re_enabling_puts_it_back_on_the_floor()
    {
        var unit = new SceneObject("unit");
        unit.Transform.Position = new Vector3(5, 0, 5);
        var agent = unit.AddComponent<NavigationAgentComponent>();
        _host.Step(1);

        unit.Transform.Position = new Vector3(12, 0, 12);
        _host.Step(1);
        Assert.Equal(new Vector3(12, 0, 12), agent.Agent.Position);

        // dropped just off the floor's edge while disabled: enabling lands it on the surface
        agent.Enabled = false;
        unit.Transform.Position = new Vector3(21, 0, 12);
        Assert.False(agent.IsOnSurface);
        agent.Enabled = true;
        Assert.True(agent.IsOnSurface);
        // The floor ends at 20 and its walkable part at 19.75; no frame is stepped, so enabling
        // itself has to do the snap.
        Assert.InRange(unit.Transform.Position.X, 19.5f, 19.75f);

        Assert.True(agent.Move(new Vector3(0, 0, 20)));
        // From z = 12 the move would end at 32, but it stops at the eroded edge and reaches the
        // transform without a frame.
        Assert.InRange(unit.Transform.Position.Z, 19.5f, 19.75f);
    }

    [Fact]
    public void Destroyed_agent_leaves_the_world()
    {
        var unit = new SceneObject("unit");
        unit.AddComponent<NavigationAgentComponent>();
        // The agent joins the world as soon as the component is added, before any frame.
        Assert.Single(_system.World.Agents);

        EngineObject.Destroy(unit);
        _host.Step(1);

        Assert.Empty(_system.World.Agents);
    }
}
