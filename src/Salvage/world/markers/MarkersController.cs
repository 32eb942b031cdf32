/*
 * Keeps a pool of markers in step with the targets that register themselves here. Construct
 * publishes the controller under its data key and fetches the camera, and each later camera change
 * is passed on to the markers and to the targets' visibility handlers. Each Update first hides
 * markers whose target has left or need not be shown, then gives a marker to each target that
 * lacks one. Markers are tied to targets only by id, so the id has to stay the same while a target
 * is registered.
 */
using Implementations.Frame;
using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>
/// On the UI: shows one marker for every registered target that must be considered this frame, reusing
/// hidden markers and making new ones from the template up to <c>_maxMarkersCount</c>. It publishes itself
/// in the data registry for the targets and follows the main camera published there.
/// </summary>
public class MarkersController : Component
{
    // Authored.
    protected Marker _markerTemplate;
    protected string _markersControllerDataManagerKey = "MarkersController";
    protected string _mainCameraDataManagerKey = "Main Camera";
    protected int _maxMarkersCount = 5;
    protected IScreenLimits _screenLimits;

    /// <summary>
    /// Looks targets up by id, while _order keeps the same targets in registration order for
    /// Update; Register and UnRegister must change both together.
    /// </summary>
    private readonly Dictionary<string, MarkerTarget> _targets = new();
    private readonly List<MarkerTarget> _order = new();
    private readonly List<Marker> _activeMarkers = new();
    private readonly List<Marker> _inactiveMarkers = new();
    private Camera _camera;
    private DataManager _dataManager;
    private Action<EngineObject> _cameraChanged;

    public int MarkersCount => _activeMarkers.Count + _inactiveMarkers.Count;

    public IReadOnlyList<Marker> ActiveMarkers => _activeMarkers;

    public IReadOnlyDictionary<string, MarkerTarget> Targets => _targets;

    public Camera Camera => _camera;

    public IScreenLimits ScreenLimits => _screenLimits;

    public void Construct(DataManager dataManager)
    {
        _dataManager = dataManager;
        dataManager.SetData(_markersControllerDataManagerKey, this);
        _cameraChanged ??= CameraChangedHandler;
        // The handler is dropped before it is handed over again, so a repeated Construct does not
        // stack it.
        dataManager.UnsubscribeToDataUpdates<Camera>(_mainCameraDataManagerKey, _cameraChanged);
        SetCamera(dataManager.GetData<Camera>(_mainCameraDataManagerKey, _cameraChanged));
    }

    protected override void OnDestroy()
    {
        if (_dataManager != null && _cameraChanged != null)
            _dataManager.UnsubscribeToDataUpdates<Camera>(_mainCameraDataManagerKey, _cameraChanged);
    }

    public void Register(MarkerTarget markerTarget)
    {
        // The first target to register an id keeps it; a later one with the same id, or one with a
        // null id, is ignored silently.
        if (markerTarget == null || markerTarget.Id == null || _targets.ContainsKey(markerTarget.Id))
            return;
        // The camera may still be null here; SetCamera activates the handler again once one
        // arrives.
        markerTarget.VisibilityHandler?.Activate(_camera);
        _targets.Add(markerTarget.Id, markerTarget);
        _order.Add(markerTarget);
    }

    public void UnRegister(MarkerTarget markerTarget)
    {
        if (markerTarget == null || markerTarget.Id == null || !_targets.TryGetValue(markerTarget.Id, out var registered))
            return;
        // The target's marker is not touched here: the next Update no longer finds its id and
        // hides the marker then.
        registered.VisibilityHandler?.Deactivate();
        _targets.Remove(markerTarget.Id);
        _order.Remove(registered);
    }

    /// <summary>The active marker of a target id, or null.</summary>
    public Marker MarkerOf(string targetId)
    {
        for (var i = 0; i < _activeMarkers.Count; i++)
            if (_activeMarkers[i].TargetId == targetId)
                return _activeMarkers[i];
        return null;
    }

    protected override void Update()
    {
        if (!_camera.Exists())
            return;
        // The index moves on only when a marker stays, because RemoveAt shifts the next one into
        // the same place.
        for (var i = 0; i < _activeMarkers.Count;)
        {
            var marker = _activeMarkers[i];
            if (!marker.Exists())
            {
                _activeMarkers.RemoveAt(i);
                continue;
            }
            if (_targets.TryGetValue(marker.TargetId ?? string.Empty, out var target) && target.MustConsider())
            {
                i++;
                continue;
            }
            marker.SceneObject.SetActive(false);
            _activeMarkers.RemoveAt(i);
            _inactiveMarkers.Add(marker);
        }
        // Runs after the hiding pass so that a marker freed this frame can be reused at once.
        // Earlier registrations are served first: with a limit of 5, no active markers and 7
        // targets to show, the last two wait until a marker is freed.
        for (var i = 0; i < _order.Count; i++)
        {
            var target = _order[i];
            if (MarkerOf(target.Id) != null || !target.MustConsider())
                continue;
            var marker = TakeMarker();
            if (marker == null)
                continue;
            marker.SetVisibilityHandler(target.VisibilityHandler);
            marker.SetMarkerColor(target.MarkerColor);
            marker.SetTargetId(target.Id);
            marker.SetIconActive(target.ShowIcon);
            if (target.ShowIcon)
            {
                marker.SetIconColor(target.IconColor);
                marker.SetRotateIcon(target.ShowIcon && target.RotateIcon);
                marker.SetIconSprite(target.IconSprite);
            }
            _activeMarkers.Add(marker);
        }
    }

    private Marker TakeMarker()
    {
        if (_inactiveMarkers.Count > 0)
        {
            var reused = _inactiveMarkers[0];
            _inactiveMarkers.RemoveAt(0);
            reused.SceneObject.SetActive(true);
            return reused;
        }
        // Reached only with no hidden marker left, so the count compared here is that of the
        // active ones.
        if (MarkersCount >= _maxMarkersCount || _markerTemplate == null)
            return null;
        var library = ContentLibrary.Current;
        var marker = library?.Copy(_markerTemplate, Transform);
        if (marker == null)
            return null;
        marker.Initialize(_camera, _screenLimits);
        return marker;
    }

    private void CameraChangedHandler(EngineObject data) => SetCamera(data as Camera);

    /// <summary>
    /// Hidden markers are updated too, since TakeMarker initializes only new copies and a reused
    /// one keeps the camera it was last given.
    /// </summary>
    private void SetCamera(Camera camera)
    {
        _camera = camera;
        for (var i = 0; i < _activeMarkers.Count; i++)
            _activeMarkers[i].SetCamera(camera);
        for (var i = 0; i < _inactiveMarkers.Count; i++)
            _inactiveMarkers[i].SetCamera(camera);
        for (var i = 0; i < _order.Count; i++)
            _order[i].VisibilityHandler?.Activate(camera);
    }
}
