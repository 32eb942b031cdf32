/*
 * Works out the range a marker's centre may take on each axis from its image size and margins,
 * reading the screen size afresh on each access. Null margins count as zero.
 */
using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>A marker's size and the screen's margins: the box its centre is kept in (pixels, y up).</summary>
public readonly struct Dimensions
{
    public Dimensions(float imageWidth, float imageHeight, IScreenLimits screenLimits)
    {
        ImageWidth = imageWidth;
        ImageHeight = imageHeight;
        ScreenLimits = screenLimits;
    }

    public float ImageWidth { get; }

    public float ImageHeight { get; }

    public IScreenLimits ScreenLimits { get; }

    public float ScreenWidth => Screen.Width;

    public float ScreenHeight => Screen.Height;

    public float HalfX => ImageWidth / 2f;

    public float HalfY => ImageHeight / 2f;

    public float MinX => MathF.Max(ImageWidth / 2f, ScreenLimits?.LeftIndent ?? 0f);

    /// <summary>
    /// The tighter bound wins: on a 1920 wide screen, a 100 wide image with a right margin of 80
    /// gives min(1870, 1840) = 1840.
    /// </summary>
    public float MaxX => MathF.Min(ScreenWidth - ImageWidth / 2f, ScreenWidth - (ScreenLimits?.RightIndent ?? 0f));

    public float MinY => MathF.Max(ImageHeight / 2f, ScreenLimits?.DownIndent ?? 0f);

    public float MaxY => MathF.Min(ScreenHeight - ImageHeight / 2f, ScreenHeight - (ScreenLimits?.UpIndent ?? 0f));
}
