using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Navigation;

internal static class NavigationFixtures
{
    public const float Dt = 1f / 60f;

    public static NavigationSurfaceBuilder Open(float size = 20f, float cellSize = 0.25f, float radius = 0.3f)
    {
        var builder = new NavigationSurfaceBuilder { CellSize = cellSize, AgentRadius = radius };
        builder.AddFloor(0, 0, size, size);
        return builder;
    }

    /// <summary>A wall box standing on the floor from (x0, z0) to (x1, z1).</summary>
    public static void Wall(NavigationSurfaceBuilder builder, float x0, float z0, float x1, float z1)
        => builder.AddBlocker(new Vector3((x0 + x1) / 2, 1f, (z0 + z1) / 2), new Vector3(x1 - x0, 2f, z1 - z0));

    /// <summary>
    /// 20 x 20 floor with a cup open toward +Z: bottom along z = 8 from x = 6 to 14, arms up to z = 14.
    /// Something at (10, 2) wanting (10, 11) has to go round an arm and in from the top.
    /// </summary>
    public static NavigationSurface UShape()
    {
        var b = Open();
        Wall(b, 6, 7.8f, 14, 8.2f);
        Wall(b, 5.8f, 7.8f, 6.2f, 14);
        Wall(b, 13.8f, 7.8f, 14.2f, 14);
        return new NavigationSurface(b);
    }

    public static int StepUntil(NavigationWorld world, Func<bool> done, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (done()) return i;
            world.Step(Dt);
        }
        return done() ? maxSteps : -1;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
