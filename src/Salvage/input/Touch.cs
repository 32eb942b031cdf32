using System.Numerics;

namespace Implementations.Input;

/// <summary>
/// What is known about one pointer id for the whole run: pressed or not, where it is, where its
/// current (or last) press began and where it last began or ended. Every sample raises one event:
/// Press when contact begins, Hold on every sample while pressed, Release on every sample without
/// contact (a hovering mouse releases on every move).
/// </summary>
public class Touch
{
    private bool _contact;
    private Vector2 _currentPosition;
    private Vector2 _initPosition;
    private Vector2 _finalPosition;
    private Vector2 _delta;
    private Vector2 _absoluteDelta;
    private float? _pressure;

    public event Action<Touch> Press;
    public event Action<Touch> Hold;
    public event Action<Touch> Release;

    public bool Contact => _contact;
    public Vector2 CurrentPosition => _currentPosition;
    public Vector2 InitPosition => _initPosition;
    public Vector2 FinalPosition => _finalPosition;
    public Vector2 Delta => _delta;
    /// <summary>The current position minus the press position.</summary>
    public Vector2 AbsoluteDelta => _absoluteDelta;
    public float? Pressure => _pressure;

    public void Update(Pointer pointer)
    {
        Action<Touch> raise;
        if (!_contact && pointer.Contact)
        {
            _contact = true;
            _currentPosition = pointer.Position;
            _initPosition = pointer.Position;
            _finalPosition = pointer.Position;
            raise = Press;
        }
        else if (pointer.Contact)
        {
            _currentPosition = pointer.Position;
            raise = Hold;
        }
        else
        {
            _contact = false;
            _currentPosition = pointer.Position;
            _finalPosition = pointer.Position;
            raise = Release;
        }
        _absoluteDelta = _currentPosition - _initPosition;
        _delta = pointer.Delta;
        _pressure = pointer.Pressure;
        raise?.Invoke(this);
    }
}
