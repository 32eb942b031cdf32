namespace Salvage.Platform;

/// <summary>A colour key of a gradient: the colour at a time in 0..1.</summary>
public readonly struct GradientKey
{
    public readonly float Time;
    public readonly Color Color;

    public GradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}
