using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Size of the game's picture in pixels. The game is drawn in portrait: in a window of any shape the
/// picture is the largest 9:16 rectangle that fits, centred (<see cref="Viewport"/>), and everything
/// the game measures (camera projection, UI scaling, pointer positions) is in that rectangle's pixels,
/// so the 1080x1920 reference layout looks the same in every window. The desktop host sets the window
/// size every frame (<see cref="SetWindowSize"/>); without a window the picture stays at the portrait
/// default.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The picture's shape: width over height.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>Width of the picture (the viewport), in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>Height of the picture (the viewport), in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    public static int WindowWidth { get; private set; } = DefaultWidth;

    public static int WindowHeight { get; private set; } = DefaultHeight;

    /// <summary>Where the picture lies in the window: pixels, origin at the window's top-left.</summary>
    public static ViewportRect Viewport { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);

    public static float Aspect => Width / (float)Height;

    /// <summary>
    /// Called by the desktop host every frame with the window's size; a minimised window reports 0,
    /// which is kept at one pixel. The picture becomes the centred 9:16 rectangle of the window.
    /// </summary>
    public static void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        SetViewport(Fit(WindowWidth, WindowHeight));
    }

    /// <summary>A picture of exactly this size filling its window (any shape): hosts without a window, tests, benchmarks.</summary>
    public static void SetSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        SetViewport(new ViewportRect(0, 0, WindowWidth, WindowHeight));
    }

    private static void SetViewport(ViewportRect viewport)
    {
        Viewport = viewport;
        Width = viewport.Width;
        Height = viewport.Height;
    }

    public static void ResetToDefault() => SetSize(DefaultWidth, DefaultHeight);

    /// <summary>The largest 9:16 rectangle centred in a window of the given size (at least one pixel each way).</summary>
    public static ViewportRect Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width, height;
        if (windowWidth >= windowHeight * PortraitAspect)
        {
            // wider than portrait: full height, bands at the sides
            height = windowHeight;
            width = Math.Clamp((int)MathF.Round(windowHeight * PortraitAspect), 1, windowWidth);
        }
        else
        {
            // narrower: full width, bands above and below
            width = windowWidth;
            height = Math.Clamp((int)MathF.Round(windowWidth / PortraitAspect), 1, windowHeight);
        }
        return new ViewportRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window pixel (origin top-left, as the mouse reports it) as a point of the picture in UI pixels
    /// (origin bottom-left, y up). Points outside the picture land outside 0..Width, 0..Height.
    /// </summary>
    public static Vector2 WindowToUi(Vector2 windowPoint)
    {
        var viewport = Viewport;
        return new Vector2(windowPoint.X - viewport.X, viewport.Y + viewport.Height - windowPoint.Y);
    }

    /// <summary>True when a window pixel (origin top-left) lies on the picture.</summary>
    public static bool IsOnPicture(Vector2 windowPoint)
    {
        var viewport = Viewport;
        return windowPoint.X >= viewport.X && windowPoint.X < viewport.X + viewport.Width
            && windowPoint.Y >= viewport.Y && windowPoint.Y < viewport.Y + viewport.Height;
    }
}
