using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The action layer of the pointer: ten slots (touch points; the mouse is slot 0) fed by a back end
/// during the frame's input update. Every change of a slot's value is delivered at once as one sample
/// through <see cref="OnSample"/>; the delta is the move since the slot's previous value, so a pointer
/// that stops moving delivers one more sample with a zero delta. Also holds the keyboard and gamepad
/// steering vector (<see cref="JoystickAxes"/>, length at most 1). Whatever a back end reports, what the
/// game sees is finite: a coordinate that is not a number keeps the slot's last one, and coordinates are
/// held within <see cref="MaxCoordinate"/> pixels, so positions, deltas and their lengths never overflow.
/// </summary>
public sealed class PointerDevice : IEngineSystem
{
    public const int SlotCount = 10;

    /// <summary>Far larger than any window, small enough that the delta between any two positions stays finite when squared.</summary>
    public const float MaxCoordinate = 1_000_000f;

    private readonly PointerSample[] _slots = new PointerSample[SlotCount];
    private readonly bool[] _seen = new bool[SlotCount];
    private Vector2 _axes;

    /// <summary>The device of the current engine (added to it on first use).</summary>
    public static PointerDevice Current
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("the pointer device needs a running engine");
            return engine.GetOrAddSystem<PointerDevice>();
        }
    }

    public SystemOrder Order => SystemOrder.Input;

    /// <summary>Raised for every change of a slot's value: the slot number and the new sample.</summary>
    public event Action<int, PointerSample> OnSample;

    public PointerSample GetSlot(int slot) => _slots[slot];

    /// <summary>Keyboard or gamepad steering, x right and y up; clamped to length 1 (see <see cref="ClampToUnitLength"/>).</summary>
    public Vector2 JoystickAxes
    {
        get => _axes;
        set => _axes = ClampToUnitLength(value);
    }

    /// <summary>
    /// A steering vector of length at most 1 for any input: a part that is not a number gives no steering,
    /// an infinite part outweighs every finite one, and huge parts are scaled down before the length is
    /// taken, so it cannot overflow.
    /// </summary>
    public static Vector2 ClampToUnitLength(Vector2 value)
    {
        if (float.IsNaN(value.X) || float.IsNaN(value.Y)) return Vector2.Zero;
        if (float.IsInfinity(value.X) || float.IsInfinity(value.Y))
            value = new Vector2(float.IsInfinity(value.X) ? MathF.Sign(value.X) : 0f, float.IsInfinity(value.Y) ? MathF.Sign(value.Y) : 0f);
        var largest = MathF.Max(MathF.Abs(value.X), MathF.Abs(value.Y));
        if (largest > 1f) value /= largest;
        var length = value.Length();
        return length > 1f ? value / length : value;
    }

    /// <summary>Writes a slot's current state; a change is delivered as a sample right away.</summary>
    public void Feed(int slot, bool pressed, Vector2 position, float pressure = 0f)
    {
        if ((uint)slot >= SlotCount) throw new ArgumentOutOfRangeException(nameof(slot), slot, "pointer slots are 0-9");
        var previous = _slots[slot];
        position = new Vector2(Coordinate(position.X, previous.Position.X), Coordinate(position.Y, previous.Position.Y));
        var delta = _seen[slot] ? position - previous.Position : Vector2.Zero;
        var sample = new PointerSample(pressed, position, delta, pressure > 0 && float.IsFinite(pressure) ? pressure : 0f);
        if (_seen[slot] && sample.Equals(previous)) return;
        _seen[slot] = true;
        _slots[slot] = sample;
        OnSample?.Invoke(slot, sample);
    }

    // a slot never fed has the origin as its last position
    private static float Coordinate(float value, float last)
        => float.IsNaN(value) ? last : Math.Clamp(value, -MaxCoordinate, MaxCoordinate);
}
