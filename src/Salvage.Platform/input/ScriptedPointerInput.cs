using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The headless back end's pointer: a test queues presses, moves and releases, and each is fed to the
/// <see cref="PointerDevice"/> in the input update of a later frame, one step per frame, as a window
/// would deliver them. Keyboard steering is set with <see cref="SetAxes"/>.
/// </summary>
public sealed class ScriptedPointerInput : IEngineSystem
{
    private readonly Queue<Step> _steps = new();
    private readonly PointerDevice _device;
    private readonly Vector2[] _positions = new Vector2[PointerDevice.SlotCount];
    private readonly bool[] _pressed = new bool[PointerDevice.SlotCount];
    private int _used;

    private readonly struct Step
    {
        public readonly int Slot;
        public readonly bool Pressed;
        public readonly Vector2 Position;
        public readonly bool Together;

        public Step(int slot, bool pressed, Vector2 position, bool together)
        {
            Slot = slot;
            Pressed = pressed;
            Position = position;
            Together = together;
        }
    }

    private ScriptedPointerInput(PointerDevice device) => _device = device;

    /// <summary>Adds a scripted pointer to the current engine, ahead of the device's users.</summary>
    public static ScriptedPointerInput Install()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("scripted input needs a running engine");
        return Install(engine);
    }

    /// <summary>Adds a scripted pointer to the engine, with the engine's pointer device.</summary>
    public static ScriptedPointerInput Install(Engine engine)
    {
        return engine.AddSystem(new ScriptedPointerInput(engine.GetOrAddSystem<PointerDevice>()));
    }

    public SystemOrder Order => SystemOrder.Input;

    public int Pending => _steps.Count;

    public ScriptedPointerInput Press(Vector2 position, int slot = 0) => Add(slot, true, position);

    /// <summary>Moves the slot, pressed or not (a hovering mouse when not).</summary>
    public ScriptedPointerInput MoveTo(Vector2 position, int slot = 0) => Add(slot, _pressedAfterQueue[slot], position);

    public ScriptedPointerInput Release(int slot = 0) => Add(slot, false, _positionAfterQueue[slot]);

    public ScriptedPointerInput Release(Vector2 position, int slot = 0) => Add(slot, false, position);

    /// <summary>A move in equal steps, one per frame, ending at the target.</summary>
    public ScriptedPointerInput DragTo(Vector2 target, int steps, int slot = 0)
    {
        var from = _positionAfterQueue[slot];
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, target, i / (float)steps), slot);
        return this;
    }

    /// <summary>A press and its release delivered in one frame, as a quick click between two frames of a window is.</summary>
    public ScriptedPointerInput Click(Vector2 position, int slot = 0) => Press(position, slot).AndAt(slot, false, position);

    /// <summary>The next queued step runs in the same frame as the previous one (two fingers at once).</summary>
    public ScriptedPointerInput AndAt(int slot, bool pressed, Vector2 position)
    {
        _steps.Enqueue(new Step(slot, pressed, position, true));
        Remember(slot, pressed, position);
        return this;
    }

    public void SetAxes(Vector2 axes) => _device.JoystickAxes = axes;

    private readonly bool[] _pressedAfterQueue = new bool[PointerDevice.SlotCount];
    private readonly Vector2[] _positionAfterQueue = new Vector2[PointerDevice.SlotCount];

    private ScriptedPointerInput Add(int slot, bool pressed, Vector2 position)
    {
        _steps.Enqueue(new Step(slot, pressed, position, false));
        Remember(slot, pressed, position);
        return this;
    }

    private void Remember(int slot, bool pressed, Vector2 position)
    {
        _pressedAfterQueue[slot] = pressed;
        _positionAfterQueue[slot] = position;
    }

    void IEngineSystem.EarlyUpdate()
    {
        // a slot that did not move this frame reports a zero delta, as a real device does
        var moved = 0;
        if (_steps.Count > 0)
        {
            var step = _steps.Dequeue();
            Apply(step, ref moved);
            while (_steps.Count > 0 && _steps.Peek().Together) Apply(_steps.Dequeue(), ref moved);
        }
        for (var slot = 0; slot < PointerDevice.SlotCount; slot++)
            if ((_used & (1 << slot)) != 0 && (moved & (1 << slot)) == 0) _device.Feed(slot, _pressed[slot], _positions[slot]);
    }

    private void Apply(in Step step, ref int moved)
    {
        _pressed[step.Slot] = step.Pressed;
        _positions[step.Slot] = step.Position;
        _device.Feed(step.Slot, step.Pressed, step.Position);
        moved |= 1 << step.Slot;
        _used |= 1 << step.Slot;
    }
}
