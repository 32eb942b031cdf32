/*
 * Pairs a hit graphic with the canvas under which UiRaycaster.RaycastAll found it.
 */
namespace Salvage.Platform;

/// <summary>One graphic under a screen point.</summary>
public readonly struct UiRaycastResult
{
    public readonly Graphic Graphic;
    public readonly Canvas Canvas;

    public UiRaycastResult(Graphic graphic, Canvas canvas)
    {
        Graphic = graphic;
        Canvas = canvas;
    }

    /// <summary>
    /// Throws on a default result, whose Graphic is null.
    /// </summary>
    public SceneObject SceneObject => Graphic.SceneObject;
}
