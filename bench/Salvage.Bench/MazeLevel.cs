using System.Numerics;
using Salvage.Platform;

namespace Salvage.Bench;

/// <summary>
/// The level the path figures are measured on: 100 x 100 cells of 0.5 m with four long walls whose gaps
/// alternate sides, so a query from one end to the other winds through the whole level, and 1,000
/// seeded start and end points on its floor.
/// </summary>
internal static class MazeLevel
{
    public const int Queries = 1000;

    public static NavigationSurfaceBuilder Builder()
    {
        var builder = new NavigationSurfaceBuilder { CellSize = 0.5f, AgentRadius = 0.3f };
        builder.AddFloor(0, 0, 50, 50);
        for (int i = 1; i < 5; i++)
        {
            float z = i * 10f;
            float gap = i % 2 == 0 ? 5f : 45f;
            builder.AddBlocker(new Vector3(gap < 25 ? 29 : 21, 1, z), new Vector3(42, 2, 0.5f));
        }
        return builder;
    }

    public static void Points(NavigationSurface surface, out Vector3[] starts, out Vector3[] ends)
    {
        var random = new Random(7);
        starts = new Vector3[Queries];
        ends = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            surface.SamplePosition(new Vector3(random.NextSingle() * 50, 0, random.NextSingle() * 50), 5f, out starts[i]);
            surface.SamplePosition(new Vector3(random.NextSingle() * 50, 0, random.NextSingle() * 50), 5f, out ends[i]);
        }
    }
}
