namespace Salvage.Platform;

/// <summary>
/// The window's size when the game opens: the size the player left it at, or else a 9:16 window of
/// at most 960 pixels and about 85% of the monitor's height; never smaller than
/// <see cref="MinWidth"/> x <see cref="MinHeight"/>, where the 1080x1920 layout is still legible.
/// </summary>
public static class WindowSizing
{
    public const int MinWidth = 288;
    public const int MinHeight = 512;
    public const float MonitorShare = 0.85f;

    /// <summary>The size to open at, from the saved size (0 for none) and the monitor's size.</summary>
    public static (int Width, int Height) Choose(int savedWidth, int savedHeight, int monitorWidth, int monitorHeight)
    {
        if (savedWidth >= MinWidth && savedHeight >= MinHeight
            && (monitorWidth <= 0 || savedWidth <= monitorWidth) && (monitorHeight <= 0 || savedHeight <= monitorHeight))
            return (savedWidth, savedHeight);
        var height = Screen.DefaultHeight;
        if (monitorHeight > 0) height = Math.Min(height, (int)(monitorHeight * MonitorShare));
        height = Math.Max(MinHeight, height);
        var width = Math.Max(MinWidth, (int)MathF.Round(height * Screen.PortraitAspect));
        return (width, height);
    }
}
