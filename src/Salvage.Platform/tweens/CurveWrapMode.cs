namespace Salvage.Platform;

/// <summary>What a curve returns outside its first and last key.</summary>
public enum CurveWrapMode
{
    /// <summary>Hold the first/last key's value.</summary>
    Clamp,
    /// <summary>Repeat the key range.</summary>
    Loop,
    /// <summary>Repeat the key range, every other repetition backwards.</summary>
    PingPong,
}
