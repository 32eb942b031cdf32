namespace Salvage.Platform;

public enum KeyInterpolation
{
    Linear,
    /// <summary>A curve through the keys with slopes taken from the neighbours (flat at the ends).</summary>
    Smooth,
    /// <summary>Holds each key until the next.</summary>
    Step,
}
