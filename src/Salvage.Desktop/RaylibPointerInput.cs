using System.Numerics;
using Raylib_cs;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>
/// Feeds the window's pointers to the <see cref="PointerDevice"/> at the start of every frame: the
/// mouse (left button) on slot 0, further touch points of a touch screen on slots 1-9 (raylib reports
/// the mouse as touch point 0, so that one is not fed twice), and WASD, the arrow keys or the first
/// gamepad's left stick as the joystick axes. Positions are turned to the picture's y-up pixels
/// (<see cref="Screen.WindowToUi"/>). Every press and release of the left button since the last frame
/// is fed in order (<see cref="MouseButtonEvents"/>), so a click quicker than a frame is still a press
/// followed by a release; a press that starts beside the picture is ignored until it is let go.
/// </summary>
public sealed class RaylibPointerInput : IEngineSystem
{
    // a stick at rest reads a little off zero
    private const float StickDeadZone = 0.2f;

    private readonly PointerDevice _device;
    private readonly bool[] _touchDown = new bool[PointerDevice.SlotCount];
    private readonly Vector2[] _touchPosition = new Vector2[PointerDevice.SlotCount];
    private bool _mouseDown, _ignoringPress;

    public RaylibPointerInput(PointerDevice device) => _device = device;

    /// <summary>Adds the feeder to the engine with the engine's pointer device.</summary>
    public static RaylibPointerInput Install(Engine engine)
    {
        return engine.AddSystem(new RaylibPointerInput(engine.GetOrAddSystem<PointerDevice>()));
    }

    public SystemOrder Order => SystemOrder.Input;

    /// <summary>Off until the window is open: frames run before it feed nothing.</summary>
    public bool IsReading { get; set; } = true;

    public void EarlyUpdate()
    {
        if (!IsReading) return;
        var mouse = Raylib.GetMousePosition();
        var position = Screen.WindowToUi(mouse);
        if (MouseButtonEvents.IsHooked)
        {
            var events = MouseButtonEvents.Events;
            for (var i = 0; i < events.Length; i++)
                if (events[i].Button == (int)MouseButton.Left) Button(events[i].Pressed, mouse, position);
            MouseButtonEvents.Clear();
        }
        else
        {
            // raylib's edges: a press and a release within one frame are lost here
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Button(true, mouse, position);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Button(false, mouse, position);
        }
        _device.Feed(0, _mouseDown && !_ignoringPress, position);

        var touches = Math.Min(Raylib.GetTouchPointCount(), PointerDevice.SlotCount);
        for (var slot = 1; slot < PointerDevice.SlotCount; slot++)
        {
            if (slot < touches)
            {
                _touchDown[slot] = true;
                _touchPosition[slot] = Screen.WindowToUi(Raylib.GetTouchPosition(slot));
                _device.Feed(slot, true, _touchPosition[slot]);
            }
            else if (_touchDown[slot])
            {
                // a lifted finger is released where it was last seen
                _touchDown[slot] = false;
                _device.Feed(slot, false, _touchPosition[slot]);
            }
        }

        _device.JoystickAxes = KeyboardAxes() + StickAxes();
    }

    private void Button(bool pressed, Vector2 mouse, Vector2 position)
    {
        if (pressed == _mouseDown) return;
        _mouseDown = pressed;
        if (pressed)
        {
            _ignoringPress = !Screen.IsOnPicture(mouse);
            if (!_ignoringPress) _device.Feed(0, true, position);
        }
        else if (!_ignoringPress) _device.Feed(0, false, position);
        else _ignoringPress = false;
    }

    private static Vector2 KeyboardAxes()
    {
        var x = 0f;
        var y = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) x += 1;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) x -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) y -= 1;
        var axes = new Vector2(x, y);
        return axes == Vector2.Zero ? axes : Vector2.Normalize(axes);
    }

    private static Vector2 StickAxes()
    {
        if (!Raylib.IsGamepadAvailable(0)) return Vector2.Zero;
        // the gamepad's y axis points down
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return stick.Length() < StickDeadZone ? Vector2.Zero : stick;
    }
}
