using System.Numerics;

namespace Salvage.Platform;

/// <summary>One step of a recorded pointer script: a slot's state, or the steering axes, from a frame on.</summary>
public readonly struct PointerScriptStep
{
    public readonly int Frame;
    public readonly bool IsAxes;
    public readonly int Slot;
    public readonly bool Pressed;
    /// <summary>Window pixels from the top-left corner, as the mouse reports them.</summary>
    public readonly Vector2 Position;
    public readonly Vector2 Axes;

    private PointerScriptStep(int frame, bool isAxes, int slot, bool pressed, Vector2 position, Vector2 axes)
    {
        Frame = frame;
        IsAxes = isAxes;
        Slot = slot;
        Pressed = pressed;
        Position = position;
        Axes = axes;
    }

    public static PointerScriptStep Pointer(int frame, int slot, bool pressed, Vector2 position)
        => new(frame, false, slot, pressed, position, Vector2.Zero);

    public static PointerScriptStep Steering(int frame, Vector2 axes) => new(frame, true, 0, false, Vector2.Zero, axes);
}
