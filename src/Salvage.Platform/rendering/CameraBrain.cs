namespace Salvage.Platform;

/// <summary>
/// Sits on the real <see cref="Camera"/> and places it, after the updates, where the best virtual camera
/// is: the enabled one of the highest priority (on a tie, the one enabled last). When the pick changes
/// the camera blends from where it was to the new pick over <see cref="BlendTime"/> seconds of scaled
/// time with <see cref="BlendEase"/>; a change in the middle of a blend starts from the blended
/// placement. The first pick, and a blend time of 0, cut. With no virtual camera enabled the camera is
/// left where it is. Runs in LateUpdate, so targets moved by tweens (which run after it) are followed a
/// frame late.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera _live;
    private VirtualCamera _outgoing;
    private CameraState _outgoingSnapshot;
    private float _blendElapsed;
    private bool _blending;

    public float BlendTime { get; set; } = 1f;

    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>The virtual camera picked now (the one blended to while blending), or null.</summary>
    public VirtualCamera ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>How far the current blend has gone, 0..1 before easing; 1 when not blending.</summary>
    public float BlendProgress => _blending ? _blendElapsed / MathF.Max(BlendTime, 1e-4f) : 1f;

    protected internal override void LateUpdate()
    {
        var camera = SceneObject.GetComponent<Camera>();
        var deltaTime = Time.DeltaTime;
        var best = PickBest();
        if (best == null)
        {
            _live = null;
            _blending = false;
            return;
        }
        if (best != _live) Switch(best, camera);

        _live.Move(deltaTime);
        var state = _live.State;
        if (_blending)
        {
            _blendElapsed += deltaTime;
            var duration = MathF.Max(BlendTime, 1e-4f);
            if (_blendElapsed >= duration)
            {
                _blending = false;
                _outgoing = null;
            }
            else
            {
                var from = _outgoingSnapshot;
                if (_outgoing.Exists() && _outgoing.IsActiveAndEnabled)
                {
                    _outgoing.Move(deltaTime);
                    from = _outgoing.State;
                }
                state = CameraState.Lerp(from, state, Eases.Evaluate(BlendEase, _blendElapsed / duration));
            }
        }
        Apply(state, camera);
    }

    private void Switch(VirtualCamera best, Camera camera)
    {
        var previous = _live;
        _live = best;
        best.SnapToTargets();
        if (previous == null || BlendTime <= 0f)
        {
            _blending = false;
            _outgoing = null;
            return;
        }
        // start from what is on screen: the placement mid-blend, or the camera left behind
        _outgoingSnapshot = new CameraState(Transform.Position, Transform.Rotation, camera != null ? camera.FieldOfView : best.FieldOfView);
        _outgoing = _blending ? null : previous;
        _blending = true;
        // the frame of the switch shows the old placement; the blend moves from the next frame on
        _blendElapsed = -Time.DeltaTime;
    }

    private static VirtualCamera PickBest()
    {
        var cameras = RenderRegistry.VirtualCameras;
        VirtualCamera best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var candidate = cameras[i];
            if (best == null || candidate.Priority >= best.Priority) best = candidate;
        }
        return best;
    }

    private void Apply(in CameraState state, Camera camera)
    {
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (camera != null) camera.FieldOfView = state.FieldOfView;
    }
}
