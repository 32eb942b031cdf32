using System.Numerics;
using Salvage.Platform;
using Color = Salvage.Platform.Color;

namespace Implementations.Markers;

/// <summary>
/// One on-screen marker: over its target while the target is in view, else at the nearest screen edge
/// (inside the margins) and turned toward it. A target behind the camera is placed by its mirror image
/// in front of the camera (depth negated in the camera's own space), so the marker sits on the side the
/// target really is, at the left or right margin.
/// </summary>
public class Marker : Component
{
    // Authored.
    protected RectTransform _rectTransform;
    protected Transform _iconTransform;
    protected Image _iconImage;
    protected Image _image;
    protected Vector3 _angleWhenVisible;
    protected Vector3 _deltaAngle;

    private IVisibilityHandler _targetVisibilityHandler;
    private Camera _camera;
    private IScreenLimits _screenLimits;
    private bool _initialized;
    private bool _rotateIcon;
    private string _targetId;

    public string TargetId => _targetId;

    public bool RotateIcon => _rotateIcon;

    public RectTransform RectTransform => _rectTransform.Exists() ? _rectTransform : GetComponent<RectTransform>();

    public Image IconImage => _iconImage;

    public Image Image => _image;

    public Dimensions Dimensions
    {
        get
        {
            var size = RectTransform?.ScreenRect.Size ?? Vector2.Zero;
            return new Dimensions(size.X, size.Y, _screenLimits);
        }
    }

    public void Initialize(Camera camera, IScreenLimits screenLimits)
    {
        _camera = camera;
        _screenLimits = screenLimits;
        _initialized = true;
    }

    public void SetCamera(Camera camera) => _camera = camera;

    public void SetVisibilityHandler(IVisibilityHandler handler) => _targetVisibilityHandler = handler;

    public void SetIconActive(bool value)
    {
        if (_iconTransform.Exists())
            _iconTransform.SceneObject.SetActive(value);
    }

    public void SetIconColor(Color color)
    {
        if (_iconImage.Exists())
            _iconImage.Color = color;
    }

    public void SetMarkerColor(Color color)
    {
        if (_image.Exists())
            _image.Color = color;
    }

    public void SetTargetId(string id) => _targetId = id;

    public void SetRotateIcon(bool value) => _rotateIcon = value;

    public void SetIconSprite(string sprite)
    {
        if (_iconImage.Exists() && !string.IsNullOrEmpty(sprite))
            _iconImage.SpriteKey = sprite;
    }

    /// <summary>Signed angle in degrees of a vector from the screen's x axis.</summary>
    public static float GetAngle(Vector3 vector)
    {
        var length = vector.X * vector.X + vector.Y * vector.Y + vector.Z * vector.Z;
        if (length <= 0f)
            return 0f;
        var cosine = Math.Clamp(vector.X / length, -1f, 1f);
        var sign = vector.Y >= 0f ? 1f : -1f;
        return sign * MathF.Acos(cosine) * (180f / MathF.PI);
    }

    /// <summary>Where the marker's centre goes (UI pixels, y up) for the target's state and point.</summary>
    public static Vector3 Place(Camera camera, VisibilityState state, Vector3 point, Dimensions dimensions)
    {
        float x;
        Vector3 screen;
        if (state == VisibilityState.BehindCamera)
        {
            screen = Canvas.FromCameraScreenPoint(camera.WorldToScreenPoint(MirrorInFront(camera, point)));
            x = MathF.Abs(screen.X - dimensions.MinX) <= MathF.Abs(screen.X - dimensions.MaxX) ? dimensions.MinX : dimensions.MaxX;
        }
        else
        {
            screen = Canvas.FromCameraScreenPoint(camera.WorldToScreenPoint(point));
            x = Clamp(screen.X, dimensions.MinX, dimensions.MaxX);
        }
        var y = Clamp(screen.Y, dimensions.MinY, dimensions.MaxY);
        return new Vector3(x, y, screen.Z);
    }

    /// <summary>The point reflected through the camera's image plane: same sideways and up offsets, depth negated.</summary>
    public static Vector3 MirrorInFront(Camera camera, Vector3 point)
    {
        var rotation = camera.Transform.Rotation;
        var origin = camera.Transform.Position;
        var local = Vector3.Transform(point - origin, Quaternion.Inverse(rotation));
        local.Z = -local.Z;
        return origin + Vector3.Transform(local, rotation);
    }

    // The lower bound wins when the margins leave no room, as a marker bigger than the screen would.
    private static float Clamp(float value, float min, float max) => MathF.Max(min, MathF.Min(value, max));

    protected override void LateUpdate()
    {
        if (!_initialized || !_camera.Exists() || _targetVisibilityHandler == null)
            return;
        var checkedPoint = _targetVisibilityHandler.CheckedPoint;
        var rect = RectTransform;
        if (!checkedPoint.Exists() || rect == null)
            return;
        var state = _targetVisibilityHandler.GetState();
        var dimensions = Dimensions;
        var placed = Place(_camera, state, checkedPoint.Position, dimensions);
        rect.SetPivotToScreenPoint(new Vector2(placed.X, placed.Y));

        if (state == VisibilityState.Visible)
        {
            rect.Transform.LocalEulerAngles = _angleWhenVisible;
        }
        else
        {
            var fromCentre = new Vector2(placed.X - dimensions.ScreenWidth / 2f, placed.Y - dimensions.ScreenHeight / 2f);
            var direction = fromCentre.LengthSquared() > 0f ? Vector2.Normalize(fromCentre) : Vector2.UnitX;
            rect.Transform.LocalEulerAngles = _deltaAngle + new Vector3(0f, 0f, GetAngle(new Vector3(direction, 0f)));
        }
        if (!_rotateIcon && _iconTransform.Exists())
            _iconTransform.Rotation = Quaternion.Identity;
    }
}
