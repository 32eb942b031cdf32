using Implementations.Frame;
using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>A marker target that registers itself with the markers controller while it is enabled.</summary>
public class AutoMarkerTarget : MarkerTarget
{
    public const int DelayFrameCount = 10;

    // Authored.
    protected string _markersControllerKey = "MarkersController";

    private MarkersController _currentMarkersController;
    private DataManager _dataManager;
    private Action<EngineObject> _controllerChanged;

    public MarkersController CurrentMarkersController => _currentMarkersController;

    public void Construct(DataManager dataManager)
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
        if (_currentMarkersController.Exists() && !IsAnyParentInactive() && IsActiveAndEnabled)
            _currentMarkersController.Register(this);
    }

    protected override void OnEnable()
    {
        if (_currentMarkersController.Exists())
            _currentMarkersController.Register(this);
    }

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
