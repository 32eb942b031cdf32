using Salvage.Platform;

namespace Implementations.Input;

/// <summary>
/// Receives the pointer events of the input manager and turns them into gestures: enter, move, exit,
/// down, drag, hold (once per press, after the hold time), up, and click (an up soon enough and close
/// enough to the press point). While not interactable every handler ignores its call, but no state is
/// reset. Every UI element is one, and so is the joystick.
/// </summary>
public class Interactable : Component
{
    private bool _isInteractable = true;
    private float _clickThresholdOffset = 5f;
    private float _clickThresholdTime = 0.5f;
    private float _holdThresholdTime = 1f;
    private bool _isPress;
    private bool _isHold;
    private bool _isMove;
    private bool _isDrag;
    private float _pressTime;
    private InputData _inputData;

    private Action _onPointerEnter, _onPointerMove, _onPointerExit, _onPointerDown,
        _onPointerDrag, _onPointerHold, _onPointerUp, _onPointerClick;

    public bool IsInteractable => _isInteractable;

    /// <summary>The data of the latest accepted event; read it inside a handler.</summary>
    public InputData InputData => _inputData;

    /// <summary>Largest press-to-release distance, pixels, that still counts as a click.</summary>
    public float ClickThresholdOffset { get => _clickThresholdOffset; set => _clickThresholdOffset = value; }

    /// <summary>Longest press, seconds, that still counts as a click.</summary>
    public float ClickThresholdTime { get => _clickThresholdTime; set => _clickThresholdTime = value; }

    /// <summary>Press time, seconds, after which a hold is raised.</summary>
    public float HoldThresholdTime { get => _holdThresholdTime; set => _holdThresholdTime = value; }

    protected bool IsPress => _isPress;

    public virtual event Action OnPointerEnter { add => _onPointerEnter += value; remove => _onPointerEnter -= value; }
    public virtual event Action OnPointerMove { add => _onPointerMove += value; remove => _onPointerMove -= value; }
    public virtual event Action OnPointerExit { add => _onPointerExit += value; remove => _onPointerExit -= value; }
    public virtual event Action OnPointerDown { add => _onPointerDown += value; remove => _onPointerDown -= value; }
    public virtual event Action OnPointerDrag { add => _onPointerDrag += value; remove => _onPointerDrag -= value; }
    public virtual event Action OnPointerHold { add => _onPointerHold += value; remove => _onPointerHold -= value; }
    public virtual event Action OnPointerUp { add => _onPointerUp += value; remove => _onPointerUp -= value; }
    public virtual event Action OnPointerClick { add => _onPointerClick += value; remove => _onPointerClick -= value; }

    /// <summary>The per-frame step: counts the press time and raises the hold once it is long enough.</summary>
    protected override void Update()
    {
        if (!_isInteractable) return;
        if (_isPress) _pressTime += Time.DeltaTime;
        if (!_isHold && _pressTime >= _holdThresholdTime) PointerHold(_inputData);
    }

    protected override void OnEnable() { }

    protected override void OnDisable() { }

    public virtual void SetActive(bool value) => SceneObject?.SetActive(value);

    public virtual void SetIsInteractable(bool value) => _isInteractable = value;

    public virtual void PointerEnter(InputData inputData)
    {
        if (!_isInteractable) return;
        _isMove = true;
        _inputData = inputData;
        _onPointerEnter?.Invoke();
    }

    public virtual void PointerMove(InputData inputData)
    {
        if (!_isInteractable || !_isMove) return;
        _inputData = inputData;
        _onPointerMove?.Invoke();
    }

    public virtual void PointerExit(InputData inputData)
    {
        if (!_isInteractable) return;
        _isMove = false;
        _inputData = inputData;
        _onPointerExit?.Invoke();
    }

    public virtual void PointerDown(InputData inputData)
    {
        if (!_isInteractable) return;
        _pressTime = 0;
        _isPress = true;
        _isDrag = true;
        _inputData = inputData;
        _onPointerDown?.Invoke();
    }

    public virtual void PointerDrag(InputData inputData)
    {
        if (!_isInteractable || !_isDrag) return;
        _inputData = inputData;
        _onPointerDrag?.Invoke();
    }

    public virtual void PointerHold(InputData inputData)
    {
        if (!_isInteractable) return;
        _isHold = true;
        _inputData = inputData;
        _onPointerHold?.Invoke();
    }

    public virtual void PointerUp(InputData inputData)
    {
        if (!_isInteractable || !_isPress) return;
        var pressTime = _pressTime;
        _isPress = false;
        _isHold = false;
        _isDrag = false;
        _pressTime = 0;
        _inputData = inputData;
        _onPointerUp?.Invoke();
        if (pressTime <= _clickThresholdTime && inputData.Touch != null && inputData.Touch.AbsoluteDelta.Length() <= _clickThresholdOffset)
            PointerClick(inputData);
    }

    public virtual void PointerClick(InputData inputData)
    {
        if (!_isInteractable) return;
        _inputData = inputData;
        _onPointerClick?.Invoke();
    }

    public virtual void ClearOnPointerEnterEvent() => _onPointerEnter = null;
    public virtual void ClearOnPointerMoveEvent() => _onPointerMove = null;
    public virtual void ClearOnPointerExitEvent() => _onPointerExit = null;
    public virtual void ClearOnPointerPressEvent() => _onPointerDown = null;
    public virtual void ClearOnPointerDragEvent() => _onPointerDrag = null;
    public virtual void ClearOnPointerHoldEvent() => _onPointerHold = null;
    public virtual void ClearOnPointerReleaseEvent() => _onPointerUp = null;
    public virtual void ClearOnPointerClickEvent() => _onPointerClick = null;

    public virtual void ClearAllPointerEvent()
    {
        ClearOnPointerEnterEvent();
        ClearOnPointerMoveEvent();
        ClearOnPointerExitEvent();
        ClearOnPointerPressEvent();
        ClearOnPointerReleaseEvent();
        ClearOnPointerDragEvent();
        ClearOnPointerHoldEvent();
        ClearOnPointerClickEvent();
    }
}
