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
