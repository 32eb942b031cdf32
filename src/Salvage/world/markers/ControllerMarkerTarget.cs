using Implementations.Frame;
using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>
/// A marker target that finds the level's markers controller in the data registry (under
/// <c>_markersControllerKey</c>, <see cref="DelayFrameCount"/> frames after it is constructed, when the
/// screens have published it) and follows it when it changes. What it does with a new controller is the
/// kind's own (<see cref="ControllerChanged"/>); a disabled target is never registered.
/// </summary>
public abstract class ControllerMarkerTarget : MarkerTarget
{
    public const int DelayFrameCount = 10;

    // Authored.
    protected string _markersControllerKey = "MarkersController";

    private MarkersController _currentMarkersController;
    private DataManager _dataManager;
    private Action<EngineObject> _controllerChanged;

    public MarkersController CurrentMarkersController => _currentMarkersController;

    /// <summary>Starts looking for the controller; a kind's Construct calls it.</summary>
    protected void FindController(DataManager dataManager)
    {
        _dataManager = dataManager;
        FetchController().Forget();
    }

    private async Task FetchController()
    {
        for (var i = 0; i < DelayFrameCount; i++)
            await Routines.NextFrame();
        if (!this.Exists() || _dataManager == null)
            return;
        _controllerChanged ??= ControllerChangedHandler;
        _dataManager.UnsubscribeToDataUpdates<MarkersController>(_markersControllerKey, _controllerChanged);
        ControllerChangedHandler(_dataManager.GetData<MarkersController>(_markersControllerKey, _controllerChanged));
    }

    private void ControllerChangedHandler(EngineObject data)
    {
        if (!this.Exists())
            return;
        if (_currentMarkersController.Exists())
            _currentMarkersController.UnRegister(this);
        _currentMarkersController = data as MarkersController;
        ControllerChanged();
    }

    /// <summary>The controller was found or replaced (it may be gone); the target is registered with none.</summary>
    protected abstract void ControllerChanged();

    protected override void OnDisable()
    {
        if (_currentMarkersController.Exists())
            _currentMarkersController.UnRegister(this);
    }

    protected override void OnDestroy()
    {
        if (_dataManager != null && _controllerChanged != null)
            _dataManager.UnsubscribeToDataUpdates<MarkersController>(_markersControllerKey, _controllerChanged);
    }
}
