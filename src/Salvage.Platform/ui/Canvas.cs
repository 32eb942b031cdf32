using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The root of a tree of UI rectangles. A screen canvas's rectangle is the whole window in canvas
/// units (pixels divided by the scaler's factor); a world-space canvas's rectangle is its own
/// <see cref="RectTransform"/> size around its pivot, in its transform's local units.
/// Screen canvases are drawn and hit in sort order (higher on top), all of them above world-space ones.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> _enabled = new();

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int SortOrder { get; set; }

    /// <summary>The camera a screen-camera or world-space canvas is seen through; none = the main camera.</summary>
    public Camera WorldCamera { get; set; }

    /// <summary>The camera a world-space canvas is seen through: its own, else the main camera.</summary>
    public Camera ViewCamera => WorldCamera.Exists() ? WorldCamera : Camera.Main;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> EnabledCanvases => _enabled;

    /// <summary>Window size in pixels.</summary>
    public static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <summary>
    /// A camera's screen point (pixels, origin top-left) as a UI screen point (pixels, origin
    /// bottom-left, y up); the depth is kept in z.
    /// </summary>
    public static Vector3 FromCameraScreenPoint(Vector3 cameraScreenPoint)
        => new(cameraScreenPoint.X, Screen.Height - cameraScreenPoint.Y, cameraScreenPoint.Z);

    /// <summary>A UI screen point (y up) as a camera screen point (origin top-left).</summary>
    public static Vector2 ToCameraScreenPoint(Vector2 uiScreenPoint) => new(uiScreenPoint.X, Screen.Height - uiScreenPoint.Y);

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>Screen pixels per canvas unit (1 for world-space canvases).</summary>
    public float ScaleFactor
    {
        get
        {
            if (IsWorldSpace) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ScaleFor(ScreenSize) : 1f;
        }
    }

    /// <summary>The canvas's own rectangle in canvas units.</summary>
    public UiRect CanvasRect
    {
        get
        {
            if (!IsWorldSpace) return new UiRect(Vector2.Zero, ScreenSize / ScaleFactor);
            var rect = GetComponent<RectTransform>();
            if (rect == null) return default;
            return new UiRect(-rect.SizeDelta * rect.Pivot, rect.SizeDelta);
        }
    }

    /// <summary>
    /// Whether this canvas is drawn over (and hit before) the other: screen canvases above world-space
    /// ones, then the higher sort order; on a tie the canvas enabled later.
    /// </summary>
    public bool IsInFrontOf(Canvas other)
    {
        if (IsWorldSpace != other.IsWorldSpace) return !IsWorldSpace;
        if (SortOrder != other.SortOrder) return SortOrder > other.SortOrder;
        return _enabled.IndexOf(this) > _enabled.IndexOf(other);
    }

    /// <summary>Fills the list with the enabled canvases from back to front (no allocation).</summary>
    public static void GetBackToFront(List<Canvas> results)
    {
        results.Clear();
        for (var i = 0; i < _enabled.Count; i++)
        {
            var canvas = _enabled[i];
            var at = results.Count;
            while (at > 0 && results[at - 1].IsInFrontOf(canvas)) at--;
            results.Insert(at, canvas);
        }
    }

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable() => _enabled.Remove(this);
}
