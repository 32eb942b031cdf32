using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Something a canvas draws in its rectangle: an image or a text. Only graphics are hit by the UI ray
/// cast, and only those marked <see cref="RaycastTarget"/>.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint, RGBA in 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>();

    public Canvas Canvas => GetComponentInParent<Canvas>();
}
