using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The part of a rectangle a filled image covers. Straight fills give a smaller rectangle and the
/// matching part of the sprite (uv 0..1, y up); a radial fill gives a fan polygon around the centre.
/// </summary>
public static class ImageFill
{
    /// <summary>Most points a radial fan needs: the centre, the start, four corners, the end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>Horizontal (from Left or Right) or vertical (from Bottom or Top) fill.</summary>
    public static UiRect Straight(UiRect rect, FillMethod method, FillOrigin origin, float amount, out UiRect uv)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            var width = rect.Width * amount;
            var fromRight = origin == FillOrigin.Right;
            uv = new UiRect(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
            return new UiRect(fromRight ? rect.Max.X - width : rect.X, rect.Y, width, rect.Height);
        }
        var height = rect.Height * amount;
        var fromTop = origin == FillOrigin.Top;
        uv = new UiRect(0f, fromTop ? 1f - amount : 0f, 1f, amount);
        return new UiRect(rect.X, fromTop ? rect.Max.Y - height : rect.Y, rect.Width, height);
    }

    /// <summary>
    /// Radial fill: writes a fan (points[0] is the centre, the rest run along the border from the
    /// origin's edge middle, clockwise or not, over amount x 360 degrees) and returns the point count;
    /// 0 when nothing is filled. <paramref name="points"/> needs <see cref="MaxRadialPoints"/> entries.
    /// </summary>
    public static int Radial(UiRect rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || points.Length < MaxRadialPoints) return 0;
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        // angles are counter-clockwise from +x, y up
        var start = origin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2,
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2,
            _ => MathF.PI,
        };
        var sweep = amount * MathF.PI * 2f;
        var sign = clockwise ? -1f : 1f;
        var count = 0;
        points[count++] = center;
        points[count++] = BorderPoint(center, half, start);

        // corners passed on the way, in sweep order
        var cornerAngle = MathF.Atan2(half.Y, half.X);
        Span<float> corners = stackalloc float[4];
        corners[0] = cornerAngle;
        corners[1] = MathF.PI - cornerAngle;
        corners[2] = MathF.PI + cornerAngle;
        corners[3] = 2f * MathF.PI - cornerAngle;
        Span<float> passed = stackalloc float[4];
        var passedCount = 0;
        for (var i = 0; i < 4; i++)
        {
            // distance along the sweep from the start to this corner, in 0..2pi
            var along = Wrap(clockwise ? start - corners[i] : corners[i] - start);
            if (along > 1e-6f && along < sweep - 1e-6f) passed[passedCount++] = along;
        }
        for (var i = 1; i < passedCount; i++)
        {
            var value = passed[i];
            var j = i - 1;
            while (j >= 0 && passed[j] > value) { passed[j + 1] = passed[j]; j--; }
            passed[j + 1] = value;
        }
        for (var i = 0; i < passedCount; i++)
            points[count++] = BorderPoint(center, half, start + sign * passed[i]);
        points[count++] = BorderPoint(center, half, start + sign * sweep);
        return count;
    }

    /// <summary>
    /// Triangle <paramref name="index"/> (0 .. count - 3) of a fan from <see cref="Radial"/>, always wound
    /// counter-clockwise (y up) whichever way the fill sweeps, so a renderer that culls one winding draws
    /// both directions alike.
    /// </summary>
    public static void RadialTriangle(ReadOnlySpan<Vector2> fan, bool clockwise, int index, out Vector2 a, out Vector2 b, out Vector2 c)
    {
        a = fan[0];
        b = clockwise ? fan[index + 2] : fan[index + 1];
        c = clockwise ? fan[index + 1] : fan[index + 2];
    }

    /// <summary>Where a point of the rectangle lies on its sprite: uv 0..1, y up, as the straight fills give.</summary>
    public static Vector2 Uv(UiRect rect, Vector2 point)
    {
        return new Vector2(rect.Width > 0 ? (point.X - rect.X) / rect.Width : 0f,
            rect.Height > 0 ? (point.Y - rect.Y) / rect.Height : 0f);
    }

    private static float Wrap(float angle)
    {
        var full = MathF.PI * 2f;
        angle %= full;
        return angle < 0 ? angle + full : angle;
    }

    private static Vector2 BorderPoint(Vector2 center, Vector2 half, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(direction.X);
        var ty = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(direction.Y);
        var t = MathF.Min(tx, ty);
        return center + direction * t;
    }
}
