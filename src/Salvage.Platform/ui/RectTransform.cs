using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The layout of a UI object inside its parent's rectangle. The anchors (fractions of the parent's
/// rectangle) give a reference area; <see cref="SizeDelta"/> is added to that area's size and the
/// pivot sits at the area's pivot point moved by <see cref="AnchoredPosition"/>. Units are canvas
/// units; y points up. The transform's local scale (x, y) scales the rectangle about its pivot, and
/// its children with it; its rotation about z is only drawn, hits ignore it.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Sets both anchors at once (a point anchor when they are equal).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors stretched over the whole parent, no offsets: the object covers its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this rectangle is laid out in: the nearest one at or above it, or null.</summary>
    public Canvas Canvas => GetComponentInParent<Canvas>();

    /// <summary>The rectangle's own size in its parent's units, before its local scale (anchor area plus size delta).</summary>
    public Vector2 Size
    {
        get
        {
            if (GetComponent<Canvas>() is { } canvas) return canvas.CanvasRect.Size;
            var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
            if (parent == null) return SizeDelta;
            return parent.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The rectangle in canvas units (the canvas's rectangle for the canvas itself).</summary>
    public UiRect CanvasRect
    {
        get
        {
            Compute(out var min, out var size, out _, out _);
            return new UiRect(min, size);
        }
    }

    /// <summary>Where the pivot lies, in canvas units.</summary>
    public Vector2 CanvasPivotPosition
    {
        get
        {
            Compute(out _, out _, out _, out var pivot);
            return pivot;
        }
    }

    /// <summary>
    /// The rectangle in screen pixels (y up from the bottom of the window) for a screen canvas. For a
    /// world-space canvas this is the rectangle on its own plane; project its corners to see it.
    /// </summary>
    public UiRect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var rect = CanvasRect;
            if (canvas == null || canvas.IsWorldSpace) return rect;
            var scale = canvas.ScaleFactor;
            return new UiRect(rect.Min * scale, rect.Size * scale);
        }
    }

    /// <summary>The z rotation drawn, in degrees, summed over the UI parents.</summary>
    public float CanvasRotation
    {
        get
        {
            var degrees = 0f;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null) break;
                degrees += t.LocalEulerAngles.Z;
            }
            return degrees;
        }
    }

    /// <summary>
    /// Sets <see cref="AnchoredPosition"/> so the pivot lies on a screen point (pixels, y up) of a
    /// screen canvas, whatever the canvas scale and the anchors.
    /// </summary>
    public void SetPivotToScreenPoint(Vector2 screenPoint)
    {
        var canvas = Canvas;
        var canvasPoint = canvas == null || canvas.IsWorldSpace ? screenPoint : screenPoint / canvas.ScaleFactor;
        Vector2 parentMin = Vector2.Zero, parentSize = Vector2.Zero, parentScale = Vector2.One;
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (parent != null) parent.Compute(out parentMin, out parentSize, out parentScale, out _);
        var anchorMin = parentMin + parentSize * AnchorMin;
        var area = parentSize * (AnchorMax - AnchorMin);
        var reference = anchorMin + area * Pivot;
        AnchoredPosition = new Vector2(
            parentScale.X == 0 ? 0 : (canvasPoint.X - reference.X) / parentScale.X,
            parentScale.Y == 0 ? 0 : (canvasPoint.Y - reference.Y) / parentScale.Y);
    }

    private Vector2 OwnScale()
    {
        var s = Transform.LocalScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The rectangle, pivot and accumulated scale in canvas units, from the canvas down. A rectangle
    /// outside any canvas is laid out in an empty parent rectangle at the origin.
    /// </summary>
    internal void Compute(out Vector2 min, out Vector2 size, out Vector2 scale, out Vector2 pivot)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null)
        {
            var rect = canvas.CanvasRect;
            min = rect.Min;
            size = rect.Size;
            scale = Vector2.One;
            pivot = rect.Min + rect.Size * Pivot;
            return;
        }

        Vector2 parentMin = Vector2.Zero, parentSize = Vector2.Zero, parentScale = Vector2.One;
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (parent != null) parent.Compute(out parentMin, out parentSize, out parentScale, out _);

        var anchorMin = parentMin + parentSize * AnchorMin;
        var anchorMax = parentMin + parentSize * AnchorMax;
        var own = OwnScale();
        var area = anchorMax - anchorMin;
        pivot = anchorMin + area * Pivot + AnchoredPosition * parentScale;
        size = (area + SizeDelta * parentScale) * own;
        min = pivot - size * Pivot;
        scale = parentScale * own;
    }
}
