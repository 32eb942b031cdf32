using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// An axis-aligned rectangle in UI space: x to the right, y up, origin at the bottom-left of the
/// screen (or of a world-space canvas's own plane).
/// </summary>
public readonly struct UiRect : IEquatable<UiRect>
{
    public readonly Vector2 Min;
    public readonly Vector2 Size;

    public UiRect(Vector2 min, Vector2 size)
    {
        Min = min;
        Size = size;
    }

    public UiRect(float x, float y, float width, float height) : this(new Vector2(x, y), new Vector2(width, height)) { }

    public float X => Min.X;
    public float Y => Min.Y;
    public float Width => Size.X;
    public float Height => Size.Y;
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>Edges included, so a point on a shared border hits both neighbours' tests alike.</summary>
    public bool Contains(Vector2 point)
        => point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    public bool Equals(UiRect other) => Min == other.Min && Size == other.Size;
    public override bool Equals(object obj) => obj is UiRect other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Min, Size);
    public override string ToString() => $"({Min.X}, {Min.Y}, {Size.X} x {Size.Y})";
}
