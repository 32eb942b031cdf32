using System.Numerics;

namespace Implementations.Items;

/// <summary>The bent paths item instances fly along: five points rising to a height over the middle of the line.</summary>
public static class ItemArcs
{
    public const int PointCount = 5;

    private const float Epsilon = 1e-5f;

    /// <summary>
    /// Writes the arc from a to b into the five points. The bend is perpendicular to the line and to its
    /// horizontal sideways direction, so a level throw bends straight up and a steep one leans back.
    /// </summary>
    public static void Fill(Span<Vector3> points, Vector3 a, Vector3 b, float height)
    {
        var d = b - a;
        // The horizontal part turned by -90 degrees about Y: (x, z) -> (-z, x) in a left-handed, Y-up world.
        var side = new Vector3(-d.Z, 0f, d.X);
        var n = Normalized(Vector3.Cross(side, d));
        var mid = (a + b) / 2f;
        points[0] = a;
        points[1] = (a + mid) / 2f + n * height / 1.5f;
        points[2] = mid + n * height;
        points[3] = (b + mid) / 2f + n * height / 1.5f;
        points[4] = b;
    }

    /// <summary>The vector scaled to length 1, or zero when it is too short to have a direction.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > Epsilon ? v / length : Vector3.Zero;
    }
}
