using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Plays a recorded <see cref="PointerScript"/> into the <see cref="PointerDevice"/> in place of the
/// mouse: in the input update of frame N (counted from the first frame this feeder sees) every step of
/// frame N is fed, positions turned from pixels of the default 540x960 picture (top-left origin) to
/// the UI's y-up pixels of the picture as it is, so a script recorded once plays the same in a window
/// of any size. A slot
/// keeps its last state until a later step changes it, and one that did not change this frame is fed
/// again, so a finger that stops moving reports a zero delta as a real one does. The axes hold too.
/// </summary>
public sealed class ReplayPointerInput : IEngineSystem
{
    private readonly PointerDevice _device;
    private readonly PointerScript _script;
    private readonly bool[] _pressed = new bool[PointerDevice.SlotCount];
    private readonly Vector2[] _positions = new Vector2[PointerDevice.SlotCount];
    private int _used;
    private int _next;
    private int _frame;

    public ReplayPointerInput(PointerDevice device, PointerScript script)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _script = script ?? throw new ArgumentNullException(nameof(script));
    }

    /// <summary>Adds the replay to the engine with the engine's pointer device (added when missing).</summary>
    public static ReplayPointerInput Install(Engine engine, PointerScript script)
    {
        return engine.AddSystem(new ReplayPointerInput(engine.GetOrAddSystem<PointerDevice>(), script));
    }

    public SystemOrder Order => SystemOrder.Input;

    /// <summary>The frames replayed so far.</summary>
    public int Frame => _frame;

    /// <summary>True once every step has been fed.</summary>
    public bool IsFinished => _next >= _script.Steps.Count;

    void IEngineSystem.EarlyUpdate()
    {
        _frame++;
        var height = Screen.Height;
        var scale = new Vector2(Screen.Width / (float)Screen.DefaultWidth, height / (float)Screen.DefaultHeight);
        var steps = _script.Steps;
        var moved = 0;
        while (_next < steps.Count && steps[_next].Frame <= _frame)
        {
            var step = steps[_next++];
            if (step.IsAxes)
            {
                _device.JoystickAxes = step.Axes;
                continue;
            }
            var slot = step.Slot;
            _pressed[slot] = step.Pressed;
            _positions[slot] = new Vector2(step.Position.X * scale.X, height - step.Position.Y * scale.Y);
            _device.Feed(slot, _pressed[slot], _positions[slot]);
            moved |= 1 << slot;
            _used |= 1 << slot;
        }
        for (var slot = 0; slot < PointerDevice.SlotCount; slot++)
            if ((_used & (1 << slot)) != 0 && (moved & (1 << slot)) == 0) _device.Feed(slot, _pressed[slot], _positions[slot]);
    }
}
