/*
 * Sets up a canvas with scaler and raycaster on a headless host, and offers static helpers that
 * build rectangles and images on it. Tests parent their objects to Root or to a rectangle made
 * earlier, and dispose the fixture to end the host and restore the screen size.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

/// <summary>A headless engine with one overlay canvas (1080x1920 reference, scaled) over a window of a chosen size.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly CanvasScaler Scaler;

    public UiFixture(int width = 540, int height = 960, float match = 0f)
    {
        Host = HeadlessHost.WithTemporaryData(out _);
        // The size is set through a static call and outlives the host, which is why Dispose resets
        // it. The default 540x960 is half the reference, so 100 canvas units cover 50 pixels.
        Screen.SetSize(width, height);
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
        root.AddComponent<UiRaycaster>();
    }

    public Transform Root => Canvas.Transform;

    /// <summary>A child rectangle with point anchors, the given pivot, size and position.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        // With both anchors on one point the parent's size adds nothing, so SizeDelta is the
        // rectangle's actual size.
        rect.SetAnchors(anchor, anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return rect;
    }

    public static Image ImageOn(RectTransform rect, bool raycastTarget = true)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.ResetToDefault();
    }
}
