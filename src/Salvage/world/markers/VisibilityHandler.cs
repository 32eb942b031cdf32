using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>
/// The viewport test of a point: inactive until activated with a camera; then behind the camera (depth
/// below 0), visible (strictly inside the view on both axes) or invisible (in front but off the view).
/// </summary>
public class VisibilityHandler : Component, IVisibilityHandler
{
    // Authored.
    protected Transform _checkedPoint;

    private Camera _camera;
    private bool _activated;

    public Transform CheckedPoint => _checkedPoint.Exists() ? _checkedPoint : Transform;

    public void Activate(Camera camera)
    {
        _camera = camera;
        _activated = true;
    }

    public void Deactivate()
    {
        _activated = false;
    }

    public VisibilityState GetState()
    {
        if (!_activated || !_camera.Exists())
            return VisibilityState.Inactive;
        var viewport = _camera.WorldToViewportPoint(CheckedPoint.Position);
        if (viewport.Z < 0f)
            return VisibilityState.BehindCamera;
        if (viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f)
            return VisibilityState.Visible;
        return VisibilityState.Invisible;
    }
}
