using System.Numerics;
using Salvage.Platform;
using static Salvage.Tests.Navigation.NavigationFixtures;

namespace Salvage.Tests.Navigation;

/// <summary>
/// The jump search that answers path queries, checked against A* over every cell on seeded random
/// levels: the same queries succeed, the smoothed paths are as short, and every leg stays on the floor.
/// </summary>
public class NavigationSearchTests
{
    public static TheoryData<string, int, float> Levels => new()
    {
        // kind, seed, cell size
        { "maze", 1, 0.25f },
        { "maze", 2, 0.5f },
        { "maze", 3, 0.25f },
        { "blocks", 4, 0.25f },
        { "blocks", 5, 0.5f },
        { "blocks", 6, 0.3f },
        { "pillars", 7, 0.25f },
        { "pillars", 8, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Paths_are_as_short_as_the_search_over_every_cell_and_stay_on_the_floor(string kind, int seed, float cellSize)
    {
        var random = new Random(seed);
        var builder = new NavigationSurfaceBuilder { CellSize = cellSize, AgentRadius = 0.3f };
        const float size = 30f;
        builder.AddFloor(0, 0, size, size);
        switch (kind)
        {
            case "maze": Maze(builder, random, size, 10); break;
            case "blocks": Blocks(builder, random, size, 25, 0.5f, 6f); break;
            default: Blocks(builder, random, size, 120, 0.3f, 1.2f); break;
        }
        var surface = new NavigationSurface(builder);
        var jumped = new NavigationPath();
        var reference = new NavigationPath();
        int searched = 0;
        float total = 0f, referenceTotal = 0f;

        for (int i = 0; i < 60; i++)
        {
            if (!surface.SamplePosition(new Vector3(random.NextSingle() * size, 0, random.NextSingle() * size), 3f, out var start)
                || !surface.SamplePosition(new Vector3(random.NextSingle() * size, 0, random.NextSingle() * size), 3f, out var end))
                continue;
            bool found = surface.FindPath(start, end, jumped);
            bool expected = surface.FindPathByCells(start, end, reference);

            Assert.Equal(expected, found);
            if (!expected) continue;
            if (!surface.HasLineOfSight(start, end)) searched++;
            Assert.Equal(start, jumped.Corners[0]);
            Assert.Equal(end, jumped.Corners[^1]);
            for (int c = 1; c < jumped.CornerCount; c++)
                Assert.True(surface.HasLineOfSight(jumped.Corners[c - 1], jumped.Corners[c]), $"query {i}: leg {c} leaves the floor");
            // the two find equally short routes on the grid, which can smooth a little differently (either
            // way: a route running diagonal first and straight after pulls tight less well than a zigzag)
            Assert.True(jumped.Length <= reference.Length * 1.04f + 0.01f,
                $"query {i}: {jumped.Length:0.###} against {reference.Length:0.###} by the search over every cell");
            total += jumped.Length;
            referenceTotal += reference.Length;
        }
        Assert.True(searched >= 10, $"only {searched} queries needed a search");
        Assert.True(total <= referenceTotal * 1.01f, $"all paths {total:0.#} long against {referenceTotal:0.#}");
    }

    /// <summary>A perfect maze of corridors (one way between any two rooms), with a few walls knocked out so some rooms have two ways.</summary>
    private static void Maze(NavigationSurfaceBuilder builder, Random random, float size, int rooms)
    {
        float room = size / rooms;
        var visited = new bool[rooms, rooms];
        // walls east of (x, z) and north of (x, z)
        var east = new bool[rooms, rooms];
        var north = new bool[rooms, rooms];
        for (int x = 0; x < rooms; x++)
            for (int z = 0; z < rooms; z++) east[x, z] = north[x, z] = true;
        var stack = new Stack<(int X, int Z)>();
        stack.Push((0, 0));
        visited[0, 0] = true;
        while (stack.Count > 0)
        {
            var (x, z) = stack.Peek();
            var options = new List<(int X, int Z)>();
            foreach (var (nx, nz) in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
                if (nx >= 0 && nz >= 0 && nx < rooms && nz < rooms && !visited[nx, nz]) options.Add((nx, nz));
            if (options.Count == 0) { stack.Pop(); continue; }
            var next = options[random.Next(options.Count)];
            if (next.X != x) east[Math.Min(x, next.X), z] = false;
            else north[x, Math.Min(z, next.Z)] = false;
            visited[next.X, next.Z] = true;
            stack.Push(next);
        }
        for (int k = 0; k < rooms; k++) east[random.Next(rooms - 1), random.Next(rooms)] = false;
        for (int x = 0; x < rooms; x++)
            for (int z = 0; z < rooms; z++)
            {
                if (east[x, z] && x < rooms - 1) Wall(builder, (x + 1) * room - 0.2f, z * room, (x + 1) * room + 0.2f, (z + 1) * room);
                if (north[x, z] && z < rooms - 1) Wall(builder, x * room, (z + 1) * room - 0.2f, (x + 1) * room, (z + 1) * room + 0.2f);
            }
    }

    private static void Blocks(NavigationSurfaceBuilder builder, Random random, float size, int count, float min, float max)
    {
        for (int i = 0; i < count; i++)
        {
            float w = min + random.NextSingle() * (max - min), d = min + random.NextSingle() * (max - min);
            float x = random.NextSingle() * (size - w), z = random.NextSingle() * (size - d);
            Wall(builder, x, z, x + w, z + d);
        }
    }
}
