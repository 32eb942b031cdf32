namespace Salvage.Platform;

/// <summary>
/// Size of the picture in pixels. The desktop host sets it from the window every frame; without a
/// window it stays at the portrait default the game is laid out for.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static float Aspect => Width / (float)Height;

    /// <summary>Called by the host; a minimised window reports 0, which is kept at one pixel.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public static void ResetToDefault() => SetSize(DefaultWidth, DefaultHeight);
}
