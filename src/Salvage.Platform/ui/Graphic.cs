namespace Salvage.Platform;

/// <summary>
/// Something a canvas draws in its rectangle: an image or a text. Only graphics are hit by the UI ray
/// cast, and only those marked <see cref="RaycastTarget"/>.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>();

    public Canvas Canvas => GetComponentInParent<Canvas>();
}
