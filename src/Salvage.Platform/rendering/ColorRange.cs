/*
 * Holds two end colours that a caller mixes by its own fraction; a single colour becomes a range
 * with equal ends.
 */
namespace Salvage.Platform;

/// <summary>A colour picked at random between two colours.</summary>
public readonly struct ColorRange
{
    public readonly Color Min, Max;

    public ColorRange(Color value) : this(value, value) { }

    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public Color Lerp(float t) => Color.Lerp(Min, Max, t);

    public static implicit operator ColorRange(Color value) => new(value);
}
