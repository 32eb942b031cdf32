namespace Salvage.Platform;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle is drawn (bars, timers).</summary>
    Filled,
}
