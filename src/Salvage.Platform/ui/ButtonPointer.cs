/*
 * Turns pointer samples into button clicks. Button.OnEnable calls Ensure, whose system subscribes
 * to the device's samples. SampleHandler remembers per slot the button under a press and clicks it
 * if the release finds the same one.
 */
namespace Salvage.Platform;

/// <summary>Follows the pointer slots for buttons: which button each slot went down on.</summary>
internal sealed class ButtonPointer : IEngineSystem
{
    private readonly Button[] _pressed = new Button[PointerDevice.SlotCount];
    private readonly bool[] _down = new bool[PointerDevice.SlotCount];

    private ButtonPointer(PointerDevice device) => device.OnSample += SampleHandler;

    public SystemOrder Order => SystemOrder.Ui;

    public static void Ensure()
    {
        var engine = Engine.Current;
        engine?.GetOrAddSystem(() => new ButtonPointer(PointerDevice.Current));
    }

    private void SampleHandler(int slot, PointerSample sample)
    {
        // Only a change of the pressed state goes on, so moves while held cost no ray cast.
        if (sample.Pressed == _down[slot]) return;
        _down[slot] = sample.Pressed;
        var under = ButtonAt(sample);
        if (sample.Pressed)
        {
            _pressed[slot] = under;
            if (under != null) under._pressCount++;
            return;
        }
        var pressed = _pressed[slot];
        _pressed[slot] = null;
        if (pressed == null) return;
        // Button.OnDisable may have zeroed the count mid-press; the guard keeps it from going
        // negative.
        if (pressed._pressCount > 0) pressed._pressCount--;
        if (pressed == under) pressed.Click();
    }

    private static Button ButtonAt(in PointerSample sample)
    {
        var graphic = UiRaycaster.Raycast(sample.Position);
        var button = graphic?.GetComponentInParent<Button>();
        return button != null && button.IsActiveAndEnabled ? button : null;
    }
}
