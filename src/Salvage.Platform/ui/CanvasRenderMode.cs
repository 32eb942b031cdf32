namespace Salvage.Platform;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3-D picture, filling the window.</summary>
    ScreenSpaceOverlay,
    /// <summary>Laid out like an overlay; a world camera is kept for the canvas's users (markers).</summary>
    ScreenSpaceCamera,
    /// <summary>A flat panel at its transform's place in the world, seen through the main camera.</summary>
    WorldSpace,
}
