namespace Salvage.Platform;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel.</summary>
    ConstantPixelSize,
    /// <summary>The canvas is laid out for a reference resolution and scaled to the window.</summary>
    ScaleWithScreenSize,
}
