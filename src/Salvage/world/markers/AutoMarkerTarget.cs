using Implementations.Frame;
using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>A marker target that registers itself with the markers controller while it is enabled.</summary>
public class AutoMarkerTarget : ControllerMarkerTarget
{
    public void Construct(DataManager dataManager) => FindController(dataManager);

    protected override void ControllerChanged()
    {
        if (CurrentMarkersController.Exists() && !IsAnyParentInactive() && IsActiveAndEnabled)
            CurrentMarkersController.Register(this);
    }

    protected override void OnEnable()
    {
        if (CurrentMarkersController.Exists())
            CurrentMarkersController.Register(this);
    }
}
