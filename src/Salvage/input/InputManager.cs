using System.Numerics;
using Implementations.Frame;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Input;

/// <summary>
/// The one way pointer input enters the game. Each of the ten pointer slots has a touch record; every
/// sample is hit-tested (the UI first, then the 3-D world) and turned into move (with enter and exit
/// of the hovered interactable), down, drag and up events, raised on the manager and on the
/// interactable concerned. Drags and the up go to the interactable the pointer went down on,
/// wherever the pointer is by then. Each pointer id is handled on its own.
/// </summary>
public class InputManager : IInitializable, IDisposable
{
    public const string CameraId = "Main Camera";
    private const int TouchCount = PointerDevice.SlotCount + 1;

    private readonly Dictionary<int, Touch> _touches = new();
    private readonly Dictionary<int, bool> _isPointerDown = new();
    private readonly Dictionary<int, Interactable> _previousInteractables = new();
    private readonly Dictionary<int, Interactable> _currentInteractables = new();
    private readonly Dictionary<int, Interactable> _selectedInteractables = new();
    // reused between samples: the ray cast of every move would otherwise allocate a list
    private readonly List<UiRaycastResult> _uiResults = new();
    private PointerDevice _device;
    private Camera _camera;

    public event Action<InputData> OnPointerMove;
    public event Action<InputData> OnPointerDown;
    public event Action<InputData> OnPointerDrag;
    public event Action<InputData> OnPointerUp;

    /// <summary>The camera world rays are cast through, kept up to date through the data registry.</summary>
    public void Construct(DataManager dataManager)
    {
        _camera = dataManager?.GetData<Camera>(CameraId, OnCameraChangeHandler);
    }

    public void OnCameraChangeHandler(EngineObject value) => _camera = value as Camera;

    /// <summary>Listens to the pointer slots and creates the touch records of ids 0 to 10.</summary>
    public void Initialize()
    {
        if (_device != null) return;
        _device = PointerDevice.Current;
        _device.OnSample += SampleHandler;
        for (var id = 0; id < TouchCount; id++)
        {
            _touches[id] = new Touch();
            _isPointerDown[id] = false;
        }
    }

    public void Dispose()
    {
        if (_device != null) _device.OnSample -= SampleHandler;
        _device = null;
    }

    private void SampleHandler(int slot, PointerSample sample) => UpdateTouch(Pointer.From(sample), slot);

    public virtual Touch GetTouch(int inputId) => _touches.TryGetValue(inputId, out var touch) ? touch : null;

    public virtual Interactable GetPreviousInteractable(int inputId)
        => _previousInteractables.TryGetValue(inputId, out var value) ? value : null;

    public virtual Interactable GetCurrentInteractable(int inputId)
        => _currentInteractables.TryGetValue(inputId, out var value) ? value : null;

    public virtual Interactable GetSelectedInteractable(int inputId)
        => _selectedInteractables.TryGetValue(inputId, out var value) ? value : null;

    protected virtual void UpdateTouch(Pointer pointer, int inputId)
    {
        if (!_touches.TryGetValue(inputId, out var touch)) return;
        touch.Update(pointer);
        PointerMove(pointer, inputId);
        var down = _isPointerDown[inputId];
        if (!down && pointer.Contact) PointerDown(pointer, inputId);
        else if (down && pointer.Contact) PointerDrag(pointer, inputId);
        else if (down) PointerUp(pointer, inputId);
    }

    protected virtual void PointerMove(Pointer pointer, int inputId)
    {
        var hit = FindUiInteractable(pointer.Position) ?? FindWorldInteractable(pointer.Position);
        var touch = _touches[inputId];
        if (!_currentInteractables.TryGetValue(inputId, out var current))
        {
            // the first sample of an id only records what is under it
            _previousInteractables[inputId] = hit;
            _currentInteractables[inputId] = hit;
            current = hit;
        }
        else if (!Same(hit, current))
        {
            _previousInteractables[inputId] = current;
            _currentInteractables[inputId] = hit;
            var data = new InputData(pointer, touch, hit);
            if (current.Exists()) current.PointerExit(data);
            if (hit.Exists()) hit.PointerEnter(data);
            current = hit;
        }
        OnPointerMove?.Invoke(new InputData(pointer, touch, current));
    }

    protected virtual void PointerDown(Pointer pointer, int inputId)
    {
        if (_isPointerDown[inputId]) return;
        _isPointerDown[inputId] = true;
        var current = GetCurrentInteractable(inputId);
        var data = new InputData(pointer, _touches[inputId], current);
        _selectedInteractables[inputId] = current;
        OnPointerDown?.Invoke(data);
        if (current.Exists()) current.PointerDown(data);
    }

    protected virtual void PointerDrag(Pointer pointer, int inputId)
    {
        if (!_isPointerDown[inputId]) return;
        var selected = GetSelectedInteractable(inputId);
        var data = new InputData(pointer, _touches[inputId], selected);
        OnPointerDrag?.Invoke(data);
        if (selected.Exists()) selected.PointerDrag(data);
    }

    protected virtual void PointerUp(Pointer pointer, int inputId)
    {
        if (!_isPointerDown[inputId]) return;
        _isPointerDown[inputId] = false;
        var selected = GetSelectedInteractable(inputId);
        var data = new InputData(pointer, _touches[inputId], selected);
        OnPointerUp?.Invoke(data);
        if (selected.Exists()) selected.PointerUp(data);
    }

    /// <summary>
    /// The interactable of the front-most UI graphic under the point (on its object, else the nearest
    /// parent's), or none. A graphic without one does not block the world behind it.
    /// </summary>
    protected virtual Interactable FindUiInteractable(Vector2 screenPosition)
    {
        if (UiRaycaster.RaycastAll(screenPosition, _uiResults) == 0) return null;
        var sceneObject = _uiResults[0].SceneObject;
        _uiResults.Clear();
        return sceneObject.GetComponent<Interactable>() ?? sceneObject.GetComponentInParent<Interactable>();
    }

    /// <summary>
    /// The interactable on the scene object (not its parents) that a ray from the registered camera
    /// through the point hits first, trying the main camera when there is no registered camera or its
    /// ray hits nothing; none when neither hits.
    /// </summary>
    protected virtual Interactable FindWorldInteractable(Vector2 screenPosition)
    {
        if (_camera.Exists() && TryWorldHit(_camera, screenPosition, out var hit)) return hit;
        var main = Camera.Main;
        if (main != null && TryWorldHit(main, screenPosition, out hit)) return hit;
        return null;
    }

    private static bool TryWorldHit(Camera camera, Vector2 screenPosition, out Interactable interactable)
    {
        interactable = null;
        var ray = camera.ScreenPointToRay(Canvas.ToCameraScreenPoint(screenPosition));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit)) return false;
        interactable = hit.SceneObject?.GetComponent<Interactable>();
        return true;
    }

    /// <summary>The camera world hits are looked for through: the registered one, else the main camera.</summary>
    protected Camera RayCamera => _camera.Exists() ? _camera : Camera.Main;

    // Engine equality: a destroyed interactable equals none.
    private static bool Same(Interactable a, Interactable b) => a.Exists() ? ReferenceEquals(a, b) : !b.Exists();
}
