using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The camera-facing geometry of effects, worked out here so the back end only sends vertices: the axes
/// of particle quads and the edges of trail strips.
/// </summary>
public static class EffectGeometry
{
    /// <summary>The camera's right and up axes in the world: a quad spanned by them faces the camera.</summary>
    public static void BillboardAxes(Camera camera, out Vector3 right, out Vector3 up)
    {
        var rotation = camera.Transform.Rotation;
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
    }

    /// <summary>
    /// The two quads of a world bar facing the camera, each corner in the order bottom-left,
    /// bottom-right, top-right, top-left: the background into <paramref name="background"/>, the fill
    /// (inside the border, from the left edge to the fill amount, a hair toward the camera so it never
    /// fights the background for depth) into <paramref name="fill"/>. False when the fill is empty.
    /// </summary>
    public static bool BuildBar(WorldBar bar, Camera camera, Span<Vector3> background, Span<Vector3> fill)
    {
        BillboardAxes(camera, out var right, out var up);
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var centre = bar.Center;
        float halfWidth = bar.Width * 0.5f, halfHeight = bar.Height * 0.5f;
        Quad(background, centre, right, up, -halfWidth, halfWidth, halfHeight);

        float border = MathF.Min(bar.Border, MathF.Min(halfWidth, halfHeight));
        float inner = bar.Width - 2f * border;
        float left = -halfWidth + border;
        Quad(fill, centre - forward * 0.002f, right, up, left, left + inner * bar.FillAmount, halfHeight - border);
        return bar.FillAmount > 0f && inner > 0f;
    }

    private static void Quad(Span<Vector3> corners, Vector3 centre, Vector3 right, Vector3 up, float x0, float x1, float halfHeight)
    {
        corners[0] = centre + right * x0 - up * halfHeight;
        corners[1] = centre + right * x1 - up * halfHeight;
        corners[2] = centre + right * x1 + up * halfHeight;
        corners[3] = centre + right * x0 + up * halfHeight;
    }

    /// <summary>Vertices a trail needs at most: its points plus the object's current position.</summary>
    public static int MaxTrailVertices(TrailRenderer trail) => Math.Max(Math.Max(2, trail.MaxPoints), trail.PointCount) + 1;

    /// <summary>
    /// Writes the cross-sections of <paramref name="trail"/>, oldest first, ending at the object's
    /// current position, each turned to face <paramref name="cameraPosition"/>; returns how many (0 or
    /// at least 2). <paramref name="vertices"/> needs <see cref="MaxTrailVertices"/> entries.
    /// </summary>
    public static int BuildTrail(TrailRenderer trail, Vector3 cameraPosition, Span<TrailVertex> vertices)
    {
        var points = trail.PointCount;
        if (points == 0) return 0;
        var head = trail.Transform.Position;
        var withHead = Vector3.DistanceSquared(trail.GetPoint(points - 1).Position, head) > 1e-8f;
        var count = withHead ? points + 1 : points;
        if (count < 2) return 0;

        var side = Vector3.UnitX;
        for (var i = 0; i < count; i++)
        {
            var position = PositionAt(trail, i, points, head);
            var previous = PositionAt(trail, Math.Max(i - 1, 0), points, head);
            var next = PositionAt(trail, Math.Min(i + 1, count - 1), points, head);
            var across = Vector3.Cross(next - previous, cameraPosition - position);
            // a trail pointing straight at the camera keeps the last good side
            if (across.LengthSquared() > 1e-12f) side = Vector3.Normalize(across);
            var age = i < points ? trail.NormalizedAge(trail.GetPoint(i).Time) : 0f;
            var half = side * (trail.WidthAt(age) * 0.5f);
            vertices[i] = new TrailVertex { Left = position - half, Right = position + half, Color = trail.ColorAt(age) };
        }
        return count;
    }

    private static Vector3 PositionAt(TrailRenderer trail, int index, int points, Vector3 head)
        => index < points ? trail.GetPoint(index).Position : head;
}
