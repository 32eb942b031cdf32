namespace Salvage.Platform;

/// <summary>
/// A canvas button: clicked when a pointer that went down on it comes up on it again. A press that
/// starts elsewhere (a drag from the joystick) and ends on the button is no click, and a press that
/// starts on it and leaves it ends without one. The button is found through the UI ray cast: the
/// front-most target graphic under the pointer, or one of its parents, carries it.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>True between a press on the button and the release of that pointer.</summary>
    public bool IsPressed => _pressCount > 0;

    public event Action OnClick;

    internal int _pressCount;

    /// <summary>Raises the click as a pointer would (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    protected internal override void OnEnable() => ButtonPointer.Ensure();

    protected internal override void OnDisable() => _pressCount = 0;
}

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
