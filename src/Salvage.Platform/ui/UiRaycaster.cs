using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Put on a canvas to make its graphics hittable. The UI ray cast lists, front to back, every active
/// and enabled graphic marked as a ray-cast target whose screen rectangle holds the point: canvases
/// front to back (<see cref="Canvas.IsInFrontOf"/>), and inside a canvas the later-drawn first
/// (depth-first hierarchy order, later siblings on top). Screen points are pixels, y up from the
/// bottom of the window. A graphic belongs to its nearest canvas; rotation is not taken into account.
/// </summary>
public sealed class UiRaycaster : Component
{
    private static readonly List<UiRaycaster> _enabled = new();
    private static readonly List<Canvas> _canvases = new();
    private static readonly List<Graphic> _graphics = new();

    /// <summary>A world point of a world-space canvas on screen (pixels, y up), or null when it is behind its camera or there is none.</summary>
    public static Vector2? WorldToScreen(Canvas canvas, Vector3 world)
    {
        var camera = canvas.ViewCamera;
        if (camera == null) return null;
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0) return null;
        var ui = Canvas.FromCameraScreenPoint(screen);
        return new Vector2(ui.X, ui.Y);
    }

    public static bool Any => _enabled.Count > 0;

    /// <summary>Fills <paramref name="results"/> front to back; returns the count.</summary>
    public static int RaycastAll(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        results.Clear();
        if (_enabled.Count == 0) return 0;
        Canvas.GetBackToFront(_canvases);
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (canvas.GetComponent<UiRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            canvas.SceneObject.GetComponentsInChildren(_graphics);
            for (var g = _graphics.Count - 1; g >= 0; g--)
            {
                var graphic = _graphics[g];
                if (!graphic.RaycastTarget || !graphic.IsActiveAndEnabled) continue;
                if (graphic.Canvas != canvas) continue;
                var rect = graphic.RectTransform;
                if (rect == null || !Hits(canvas, rect, screenPoint)) continue;
                results.Add(new UiRaycastResult(graphic, canvas));
            }
        }
        _graphics.Clear();
        _canvases.Clear();
        return results.Count;
    }

    private static readonly List<UiRaycastResult> _single = new();

    /// <summary>The front-most ray-cast target under the point, or null.</summary>
    public static Graphic Raycast(Vector2 screenPoint)
    {
        var found = RaycastAll(screenPoint, _single) > 0 ? _single[0].Graphic : null;
        _single.Clear();
        return found;
    }

    private static bool Hits(Canvas canvas, RectTransform rect, Vector2 screenPoint)
    {
        if (!canvas.IsWorldSpace) return rect.ScreenRect.Contains(screenPoint);
        var local = rect.CanvasRect;
        var transform = canvas.Transform;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(local.X + (i == 1 || i == 2 ? local.Width : 0), local.Y + (i >= 2 ? local.Height : 0), 0);
            var screen = WorldToScreen(canvas, transform.TransformPoint(corner));
            if (screen == null) return false;
            corners[i] = screen.Value;
        }
        return InConvexQuad(corners, screenPoint);
    }

    private static bool InConvexQuad(ReadOnlySpan<Vector2> corners, Vector2 point)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            var s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable() => _enabled.Remove(this);
}
