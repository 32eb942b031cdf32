namespace Salvage.Platform;

/// <summary>
/// A sprite (a texture key under content/sprites, without extension) tinted by the graphic's colour.
/// No sprite, or one that cannot be found, draws a plain rectangle of the colour.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public string SpriteKey { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills only: sweep clockwise from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
