namespace Salvage.Platform;

/// <summary>A value picked at random between two bounds (the same bounds: a constant).</summary>
public readonly struct FloatRange
{
    public readonly float Min, Max;

    public FloatRange(float value) : this(value, value) { }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Lerp(float t) => Min + (Max - Min) * t;

    public static implicit operator FloatRange(float value) => new(value);
}
