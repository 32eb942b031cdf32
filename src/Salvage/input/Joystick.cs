using System.Numerics;
using Salvage.Platform;

namespace Implementations.Input;

/// <summary>
/// The on-screen stick: its scene object is the touch area. A finger going down shows the base under
/// it; dragging moves the knob up to one radius from the base and sets the direction (length at most
/// 1, then shaped by the response curve); lifting hides the base and zeroes the direction. Every frame
/// in which the direction differs from the one before the latest drag or release, the change events
/// are raised. Keyboard and gamepad steering (<see cref="PointerDevice.JoystickAxes"/>) drive the same
/// direction through the same curve while no finger is on the stick.
/// </summary>
public class Joystick : Interactable
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private RectTransform _baseTransform;
    private RectTransform _stickTransform;
    private float _radius = 100f;
    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private AnimationCurve _smoothingCurve;
    private float _scaleFactor = 1f;
    private Vector2 _direction;
    private Vector2 _cachedDirection;
    private bool _steeredByAxes;

    public event Action<float> OnHorizontalChanged;
    public event Action<float> OnVerticalChanged;
    public event Action<Vector2> OnDirectionChanged;

    public RectTransform BaseTransform { get => _baseTransform; set => _baseTransform = value; }
    public RectTransform StickTransform { get => _stickTransform; set => _stickTransform = value; }
    /// <summary>Knob travel, canvas units.</summary>
    public float Radius { get => _radius; set => _radius = value; }
    public Vector2 ReferenceResolution { get => _referenceResolution; set => _referenceResolution = value; }
    /// <summary>Response to the deflection (0..1); none = linear.</summary>
    public AnimationCurve SmoothingCurve { get => _smoothingCurve; set => _smoothingCurve = value; }
    /// <summary>Canvas units per screen pixel, measured when the joystick wakes.</summary>
    public float ScaleFactor => _scaleFactor;

    public float Horizontal => IsInteractable ? _direction.X : 0f;
    public float Vertical => IsInteractable ? _direction.Y : 0f;
    public Vector2 Direction => IsInteractable ? _direction : Vector2.Zero;

    protected override void Awake()
    {
        var screen = Canvas.ScreenSize;
        _scaleFactor = MathF.Min(_referenceResolution.X / screen.X, _referenceResolution.Y / screen.Y);
    }

    public override void PointerDown(InputData inputData)
    {
        if (_baseTransform != null)
        {
            // the base's pivot goes under the finger at any canvas scale
            _baseTransform.SetPivotToScreenPoint(inputData.Touch.InitPosition);
            _baseTransform.SceneObject.SetActive(true);
        }
        _steeredByAxes = false;
        base.PointerDown(inputData);
    }

    public override void PointerDrag(InputData inputData)
    {
        _cachedDirection = _direction;
        Steer(inputData.Touch.AbsoluteDelta * _scaleFactor / _radius);
        base.PointerDrag(inputData);
    }

    public override void PointerUp(InputData inputData)
    {
        Center();
        base.PointerUp(inputData);
    }

    /// <summary>Raises the change events while the direction differs from the one before the latest drag or release (never holds).</summary>
    protected override void Update()
    {
        FollowAxes();
        if (!IsInteractable) return;
        if (Vector2.Distance(_direction, _cachedDirection) > 0)
        {
            OnHorizontalChanged?.Invoke(_direction.X);
            OnVerticalChanged?.Invoke(_direction.Y);
            OnDirectionChanged?.Invoke(_direction);
        }
    }

    // Keys and the gamepad stick act as a finger dragged by the axes from the base centre: every frame
    // they are held is a drag (so, as with a finger that stops moving, the events stop once the
    // direction holds), and their return to zero is a release. A finger on the stick wins.
    private void FollowAxes()
    {
        var axes = Engine.Current?.GetSystem<PointerDevice>()?.JoystickAxes ?? Vector2.Zero;
        if (IsPress) return;
        if (axes == Vector2.Zero)
        {
            if (_steeredByAxes) Center();
            _steeredByAxes = false;
            return;
        }
        if (!_steeredByAxes && _baseTransform != null) _baseTransform.SceneObject.SetActive(true);
        _steeredByAxes = true;
        _cachedDirection = _direction;
        Steer(axes);
    }

    private void Steer(Vector2 v)
    {
        v = PointerDevice.ClampToUnitLength(v);
        var length = MathF.Min(v.Length(), 1f);
        var c = _smoothingCurve?.Evaluate(length) ?? 1f;
        _direction = v * c;
        if (_stickTransform != null) _stickTransform.AnchoredPosition = _direction * _radius;
    }

    private void Center()
    {
        if (_baseTransform != null) _baseTransform.SceneObject.SetActive(false);
        if (_stickTransform != null) _stickTransform.AnchoredPosition = Vector2.Zero;
        _cachedDirection = _direction;
        _direction = Vector2.Zero;
    }
}
