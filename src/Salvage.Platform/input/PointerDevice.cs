using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The action layer of the pointer: ten slots (touch points; the mouse is slot 0) fed by a back end
/// during the frame's input update. Every change of a slot's value is delivered at once as one sample
/// through <see cref="OnSample"/>; the delta is the move since the slot's previous value, so a pointer
/// that stops moving delivers one more sample with a zero delta. Also holds the keyboard and gamepad
/// steering vector (<see cref="JoystickAxes"/>, length at most 1).
/// </summary>
public sealed class PointerDevice : IEngineSystem
{
    public const int SlotCount = 10;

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

    /// <summary>Keyboard or gamepad steering, x right and y up; clamped to length 1.</summary>
    public Vector2 JoystickAxes
    {
        get => _axes;
        set
        {
            var length = value.Length();
            _axes = float.IsNaN(length) ? Vector2.Zero : length > 1f ? value / length : value;
        }
    }

    /// <summary>Writes a slot's current state; a change is delivered as a sample right away.</summary>
    public void Feed(int slot, bool pressed, Vector2 position, float pressure = 0f)
    {
        if ((uint)slot >= SlotCount) throw new ArgumentOutOfRangeException(nameof(slot), slot, "pointer slots are 0-9");
        var previous = _slots[slot];
        var delta = _seen[slot] ? position - previous.Position : Vector2.Zero;
        var sample = new PointerSample(pressed, position, delta, pressure > 0 ? pressure : 0f);
        if (_seen[slot] && sample.Equals(previous)) return;
        _seen[slot] = true;
        _slots[slot] = sample;
        OnSample?.Invoke(slot, sample);
    }
}
