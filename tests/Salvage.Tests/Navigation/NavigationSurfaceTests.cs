/*
 * Exercises NavigationSurface on small hand-made floors: path search, rebuilding, point sampling,
 * wall erosion and sliding. A test fills a NavigationSurfaceBuilder, bakes it by constructing a
 * surface and then queries that surface; later changes to the builder show up only after Rebuild.
 * Many expected numbers come from cells of 0.25 and an agent radius of 0.3, which move a floor
 * edge at 10 in to 9.75, so changing either value shifts them.
 */
using System.Numerics;
using Salvage.Platform;
using static Salvage.Tests.Navigation.NavigationFixtures;

namespace Salvage.Tests.Navigation;

public class NavigationSurfaceTests
{
    [Fact]
    public void Path_on_open_floor_is_one_straight_leg()
    {
        var surface = new NavigationSurface(Open());
        var path = new NavigationPath();

        Assert.True(surface.FindPath(new Vector3(1, 0, 1), new Vector3(18, 0, 13), path));

        Assert.True(path.IsComplete);
        // Just the two end points are left, so the grid cells between them were smoothed away.
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(new Vector3(1, 0, 1), path.Corners[0]);
        Assert.Equal(new Vector3(18, 0, 13), path.Corners[1]);
    }

    [Fact]
    public void Path_around_the_cup_is_smoothed_clear_of_walls_and_close_to_shortest()
    {
        var surface = UShape();
        var path = new NavigationPath();
        var start = new Vector3(10, 0, 2);
        var end = new Vector3(10, 0, 11);

        Assert.True(surface.FindPath(start, end, path));

        // every leg is walkable in a straight line, and there are only a few of them
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(surface.HasLineOfSight(path.Corners[i - 1], path.Corners[i]), $"leg {i} crosses a wall");
        // Three is the least for a detour, since a clear straight line would give two corners.
        Assert.InRange(path.CornerCount, 3, 6);
        // walls eroded by 0.3: shortest is start -> (5.5, 7.5) -> (5.5, 14.3) -> (6.5, 14.3) -> end,
        // 7.1 + 6.8 + 1 + 4.8 = 19.7; grid corners sit a little off the exact ones
        Assert.InRange(path.Length, 19.5f, 21.5f);
    }

    [Fact]
    public void Closed_room_has_no_path_until_its_floor_is_added_and_the_surface_rebuilt()
    {
        var builder = new NavigationSurfaceBuilder { CellSize = 0.25f, AgentRadius = 0.3f };
        builder.AddFloor(0, 0, 10, 10);
        var surface = new NavigationSurface(builder);
        var path = new NavigationPath();
        var inside = new Vector3(14, 0, 5);
        // The constructor has already built once, so the version is compared with this value, and
        // the handler below, attached after that build, counts explicit rebuilds alone.
        int version = surface.Version;
        int rebuilt = 0;
        surface.OnRebuilt += _ => rebuilt++;

        Assert.False(surface.FindPath(new Vector3(2, 0, 5), inside, path));
        Assert.False(path.IsComplete);

        // adding the floor alone changes nothing until the rebuild is asked for
        builder.AddFloor(10, 2, 17, 8);
        // The surface still answers from its last build, although its builder now holds the floor
        // from x 10 to 17.
        Assert.False(surface.FindPath(new Vector3(2, 0, 5), inside, path));

        surface.Rebuild();
        Assert.True(surface.FindPath(new Vector3(2, 0, 5), inside, path));
        Assert.Equal(1, rebuilt);
        Assert.Equal(version + 1, surface.Version);
    }

    /// <summary>
    /// Offers an extra floor that can be switched on and off between builds, and counts how often
    /// it is asked.
    /// </summary>
    private sealed class Room : INavigationSource
    {
        public bool IsOpen;
        public int Collected;

        public void Collect(NavigationSurfaceBuilder builder)
        {
            Collected++;
            // Adjoins the 10 x 10 floor along x = 10, so the two become one walkable area once it
            // is open.
            if (IsOpen) builder.AddFloor(10, 2, 17, 8);
        }
    }

    [Fact]
    public void Sources_are_asked_again_on_every_rebuild_and_their_floor_does_not_pile_up()
    {
        var builder = new NavigationSurfaceBuilder();
        builder.AddFloor(0, 0, 10, 10);
        var room = new Room();
        builder.AddSource(room);
        var surface = new NavigationSurface(builder);
        int closed = surface.WalkableCellCount;

        room.IsOpen = true;
        surface.Rebuild();
        int open = surface.WalkableCellCount;
        surface.Rebuild();

        // One call from the constructor and one from each of the two rebuilds.
        Assert.Equal(3, room.Collected);
        Assert.True(open > closed);
        Assert.Equal(open, surface.WalkableCellCount);
        Assert.True(surface.IsOnSurface(new Vector3(14, 0, 5)));

        room.IsOpen = false;
        surface.Rebuild();
        // Returning to the closed count shows that floor collected in an earlier build is dropped;
        // if it stayed in the builder, the room would remain walkable here.
        Assert.Equal(closed, surface.WalkableCellCount);
        Assert.False(surface.IsOnSurface(new Vector3(14, 0, 5)));
    }

    /// <summary>
    /// Columns are name, query, radius, whether a point is found, and the result. From x = 11 the
    /// edge at 9.75 is 1.25 away, so a radius of 1.5 reaches it and 1 does not. Where nothing is
    /// found, the expected result is the query itself.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector3> SampleCases => new()
    {
        // on the floor: the point itself, at floor height
        { "inside", new Vector3(5, 1.05f, 5), 0.1f, true, new Vector3(5, 1, 5) },
        // beyond the eroded edge at x = 10 - 0.25 (cells of 0.25, radius 0.3): the edge is 9.75
        { "outside, in reach", new Vector3(11, 1, 5), 1.5f, true, new Vector3(9.75f, 1, 5) },
        { "outside, out of reach", new Vector3(11, 1, 5), 1f, false, new Vector3(11, 1, 5) },
        // the height difference counts too
        { "above, out of reach", new Vector3(5, 4, 5), 2f, false, new Vector3(5, 4, 5) },
        // walkable cells start where a cell centre is a radius clear of the box (z 2.25..2.5 has its centre at 2.375)
        { "inside the wall box", new Vector3(5, 1, 2), 1f, true, new Vector3(5, 1, 2.25f) },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_radius(string name, Vector3 query, float radius, bool found, Vector3 expected)
    {
        var builder = new NavigationSurfaceBuilder { CellSize = 0.25f, AgentRadius = 0.3f };
        builder.AddFloor(0, 0, 10, 10, height: 1f);
        builder.AddBlocker(new Vector3(5, 2, 1.5f), new Vector3(4, 2, 1)); // x 3..7, z 1..2
        var surface = new NavigationSurface(builder);

        Assert.True(found == surface.SamplePosition(query, radius, out var result), name);
        Assert.True(Vector3.Distance(expected, result) < 0.01f, $"{name}: expected {expected}, got {result}");
        // The result can lie exactly on the border of the walkable area, such as x = 9.75, and
        // must still count as on the surface.
        if (found) Assert.True(surface.IsOnSurface(result), name);
    }

    /// <summary>
    /// A point shares the fate of its cell, which is judged by its centre: 9.9 lies in the cell
    /// centred at 9.875, 0.125 from the edge, and is refused, while 9.6 lies in the one centred at
    /// 9.625, 0.375 away, and is accepted.
    /// </summary>
    public static TheoryData<string, float, float, bool> ErosionCases => new()
    {
        { "middle of the floor", 2f, 2f, true },
        { "0.1 from the floor edge", 9.9f, 5f, false },
        { "0.4 from the floor edge", 9.6f, 5f, true },
        { "0.1 beside the pillar", 4.4f, 5f, false },
        { "0.6 beside the pillar", 3.9f, 5f, true },
        { "inside the pillar", 5f, 5f, false },
        { "off the grid", -1f, 5f, false },
    };

    [Theory]
    [MemberData(nameof(ErosionCases))]
    public void Walls_and_floor_edges_are_eroded_by_the_agent_radius(string name, float x, float z, bool walkable)
    {
        var builder = new NavigationSurfaceBuilder { CellSize = 0.25f, AgentRadius = 0.3f };
        builder.AddFloor(0, 0, 10, 10);
        builder.AddBlocker(new Vector3(5, 1, 5), new Vector3(1, 2, 1)); // pillar x 4.5..5.5, z 4.5..5.5
        builder.AddBlocker(new Vector3(5, 3.5f, 8), new Vector3(1, 1, 1)); // above head height: no wall
        var surface = new NavigationSurface(builder);

        Assert.True(walkable == surface.IsOnSurface(new Vector3(x, 0, z)), name);
        Assert.True(surface.IsOnSurface(new Vector3(5, 0, 8)), "a box above the agent's head does not block");
    }

    [Fact]
    public void No_path_squeezes_between_two_diagonal_blocks()
    {
        // two blocks touching at a corner split the floor; radius 0 so only the corner itself joins them
        var builder = new NavigationSurfaceBuilder { CellSize = 1f, AgentRadius = 0f };
        // The first row is z 0 to 1. The # tiles run from (2, 0) through (1, 1) to (0, 2), leaving
        // three floor tiles on either side that meet across the diagonal just at corner points.
        builder.AddFloorTiles(new[]
        {
            "..#",
            ".#.",
            "#..",
        }, 1f, Vector3.Zero);
        var surface = new NavigationSurface(builder);
        var path = new NavigationPath();

        Assert.True(surface.IsOnSurface(new Vector3(0.5f, 0, 0.5f)));
        Assert.False(surface.IsOnSurface(new Vector3(1.5f, 0, 1.5f)));
        Assert.False(surface.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(2.5f, 0, 2.5f), path), "cut the corners at the middle tile");
        // This line passes exactly through (2, 1), the point where two blocked tiles touch, so
        // sight is refused there as well as paths.
        Assert.False(surface.HasLineOfSight(new Vector3(1.5f, 0, 0.5f), new Vector3(2.5f, 0, 1.5f)));
        // Two tiles on the same side still connect, so the refusals above are due to the diagonal
        // and not to the radius of 0.
        Assert.True(surface.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(1.5f, 0, 0.5f), path));
    }

    [Fact]
    public void Slide_stops_at_walls_and_keeps_the_motion_along_them()
    {
        var surface = new NavigationSurface(Open(size: 10f));
        var start = new Vector3(5, 0, 9);

        // straight into the +Z edge: stops at the eroded edge (9.75), never past it
        var stopped = surface.Slide(start, new Vector3(0, 0, 5));
        Assert.InRange(stopped.Z, 9.7f, 9.75f);
        Assert.Equal(5f, stopped.X, 3);

        // diagonally into it: the X part carries on
        var slid = surface.Slide(start, new Vector3(2, 0, 2));
        // The motion asks for (7, 11): x arrives in full while z is held at the edge.
        Assert.Equal(7f, slid.X, 3);
        Assert.True(surface.IsOnSurface(slid));

        // off the surface nothing moves
        var outside = new Vector3(-3, 0, 5);
        // A start with no floor under it is returned unchanged, even though the motion would end
        // over the floor at x = 2.
        Assert.Equal(outside, surface.Slide(outside, new Vector3(5, 0, 0)));
    }
}
