using System.Numerics;
using Salvage.Platform;
using static Salvage.Tests.Navigation.NavigationFixtures;

namespace Salvage.Tests.Navigation;

/// <summary>
/// A 20 x 20 floor with a closed room from x 12 to 18, z 6 to 14 (walls 0.4 thick, the west one a door
/// that can be taken out). Outside, the walkable floor ends half a metre short of the west wall: x = 11.5,
/// the nearest point to a target at x = 14 in the room (the east side is farther).
/// </summary>
public class NavigationPartialTests
{
    private static readonly Vector3 Start = new(2, 0, 10);
    private static readonly Vector3 InsideTheRoom = new(14, 0, 10);
    private static readonly Vector3 NearestOutside = new(11.5f, 0, 10);

    private readonly NavigationSurfaceBuilder _builder = Open();
    private readonly int _door;
    private readonly NavigationSurface _surface;

    public NavigationPartialTests()
    {
        _door = _builder.AddBlocker(new Vector3(12f, 1f, 10f), new Vector3(0.4f, 2f, 8.4f));
        Wall(_builder, 17.8f, 5.8f, 18.2f, 14.2f);
        Wall(_builder, 11.8f, 5.8f, 18.2f, 6.2f);
        Wall(_builder, 11.8f, 13.8f, 18.2f, 14.2f);
        _surface = new NavigationSurface(_builder);
    }

    [Fact]
    public void A_path_into_a_walled_off_room_is_partial_and_ends_at_the_nearest_reachable_point()
    {
        Assert.Equal(2, _surface.RegionCount);
        Assert.False(_surface.IsReachable(Start, InsideTheRoom));
        var path = new NavigationPath();

        Assert.False(_surface.FindPath(Start, InsideTheRoom, path));

        Assert.True(path.IsPartial);
        Assert.False(path.IsComplete);
        Assert.True(Flat(NearestOutside, path.Corners[^1]) < 0.05f, $"ends at {path.Corners[^1]}");
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(_surface.HasLineOfSight(path.Corners[i - 1], path.Corners[i]), $"leg {i} crosses a wall");

        // a reachable end is no partial path
        Assert.True(_surface.FindPath(Start, new Vector3(10, 0, 3), path));
        Assert.False(path.IsPartial);
    }

    [Fact]
    public void An_agent_sent_out_of_reach_walks_as_close_as_it_can_and_goes_on_in_once_the_way_opens()
    {
        var world = new NavigationWorld(_surface);
        var agent = world.CreateAgent(Start);

        Assert.True(agent.SetDestination(InsideTheRoom));
        Assert.True(agent.HasPath);
        Assert.True(agent.IsPathPartial);
        Assert.True(Flat(NearestOutside, agent.Destination) < 0.05f, $"heads for {agent.Destination}");
        Assert.True(StepUntil(world, () => agent.RemainingDistance < 0.05f, 60 * 10) > 0, $"stuck at {agent.Position}");
        Assert.True(Flat(NearestOutside, agent.Position) < 0.1f, $"stopped at {agent.Position}");

        // asked again every frame, as a chase does: it stays put at the wall
        for (int i = 0; i < 30; i++)
        {
            agent.SetDestination(InsideTheRoom + new Vector3(0.01f * i, 0, 0));
            world.Step(Dt);
        }
        Assert.True(Flat(NearestOutside, agent.Position) < 0.1f);

        agent.SetDestination(InsideTheRoom);
        _builder.RemoveBlocker(_door);
        _surface.Rebuild();
        Assert.True(StepUntil(world, () => !agent.IsPathPartial && agent.RemainingDistance < 0.05f, 60 * 10) > 0, $"at {agent.Position}");
        Assert.True(Flat(InsideTheRoom, agent.Position) < 0.1f);
    }

    [Fact]
    public void The_nearest_reachable_point_is_found_for_targets_on_every_side_and_off_the_grid()
    {
        var room = _surface.RegionOf(_surface.CellIndex(InsideTheRoom));
        var outside = _surface.RegionOf(_surface.CellIndex(Start));
        Assert.NotEqual(room, outside);

        // from outside to the room: just inside the west wall
        Assert.True(_surface.NearestInRegion(new Vector3(5, 0, 10), room, out var point));
        Assert.True(Flat(new Vector3(12.5f, 0, 10), point) < 0.05f, $"{point}");
        // from far off the grid to the outside floor: its corner, eroded by the agent radius
        Assert.True(_surface.NearestInRegion(new Vector3(-50, 0, -50), outside, out point));
        Assert.True(Flat(new Vector3(0.25f, 0, 0.25f), point) < 0.05f, $"{point}");
        Assert.False(_surface.NearestInRegion(Start, 99, out _));
    }

    [Fact]
    public void The_engine_samples_the_nearest_floor_position_of_its_navigation_surface()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
        Assert.False(NavigationSystem.SamplePosition(Start, 1f, out var point));
        Assert.Equal(Start, point);

        host.Engine.AddSystem(new NavigationSystem(_builder));
        Assert.True(NavigationSystem.SamplePosition(new Vector3(11.9f, 0, 10), 1f, out point));
        Assert.True(Flat(NearestOutside, point) < 0.05f, $"{point}");
        Assert.False(NavigationSystem.SamplePosition(new Vector3(40, 0, 40), 1f, out _));
    }
}
