using Implementations.Frame;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>Gives its canvas the camera the data registry holds under a key, now and whenever it is replaced.</summary>
public class CameraReceiver : Component
{
    private string _key;
    private Canvas _canvas;
    private DataManager _dataManager;
    private bool _isConstructed;
    private bool _subscribed;

    public string Key { get => _key; set => _key = value; }

    public Canvas Canvas { get => _canvas; set => _canvas = value; }

    public void Construct(DataManager dataManager)
    {
        _dataManager = dataManager;
        var camera = dataManager.GetData<Camera>(_key);
        if (_canvas != null) _canvas.WorldCamera = camera.Exists() ? camera : null;
        _isConstructed = true;
    }

    protected override void OnEnable() => SubscribeWhenReady().Forget();

    private async Task SubscribeWhenReady()
    {
        // a destroyed receiver stops waiting; one enabled twice before its injection subscribes once
        await Routines.WaitWhile(() => this.Exists() && (!_isConstructed || !IsActiveAndEnabled));
        if (!this.Exists() || !IsActiveAndEnabled || _subscribed) return;
        _dataManager.SubscribeToDataUpdates<Camera>(_key, CameraChangedHandler);
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _dataManager?.UnsubscribeToDataUpdates<Camera>(_key, CameraChangedHandler);
        _subscribed = false;
    }

    private void CameraChangedHandler(EngineObject value)
    {
        if (value is Camera camera && _canvas != null) _canvas.WorldCamera = camera;
    }
}
