using Implementations.Frame;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Keeps an object (a world health bar) facing the way the camera looks, after every frame's updates,
/// whatever its parent does. The camera is the one the data registry holds under <c>_cameraKey</c>,
/// followed when it is replaced.
/// </summary>
public class CameraLooker : Component
{
    // Authored.
    protected string _cameraKey;
    protected Transform _transform;

    private Transform _cameraTransform;
    private DataManager _dataManager;
    private bool _subscribed;
    private readonly Action<EngineObject> _cameraChanged;

    public CameraLooker()
    {
        _cameraChanged = OnCameraChangedHandler;
    }

    protected override void Awake()
    {
        _transform ??= Transform;
    }

    public void Construct(DataManager dataManager)
    {
        _dataManager = dataManager;
        _transform ??= Transform;
        var camera = dataManager.GetData<Camera>(_cameraKey);
        _cameraTransform = camera.Exists() ? camera.Transform : null;
        if (IsActiveAndEnabled)
            Subscribe();
    }

    public void OnCameraChangedHandler(EngineObject newCamera)
    {
        if (newCamera is Camera camera && camera.Exists())
            _cameraTransform = camera.Transform;
    }

    protected override void OnEnable()
    {
        if (_dataManager == null)
            return;
        var camera = _dataManager.GetData<Camera>(_cameraKey);
        if (camera.Exists())
            _cameraTransform = camera.Transform;
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
            return;
        _dataManager.UnsubscribeToDataUpdates<Camera>(_cameraKey, _cameraChanged);
        _subscribed = false;
    }

    protected override void LateUpdate()
    {
        if (!_cameraTransform.Exists() || !_transform.Exists())
            return;
        _transform.LookAt(_transform.Position + _cameraTransform.Forward);
    }

    private void Subscribe()
    {
        if (_subscribed)
            return;
        _dataManager.SubscribeToDataUpdates<Camera>(_cameraKey, _cameraChanged);
        _subscribed = true;
    }
}
