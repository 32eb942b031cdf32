using Implementations.Animations;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>A car that drives off with the way to the exit: the exit shows, the car's animation value and effects follow.</summary>
[Serializable]
public class CarRoomActivator : ISpecialRoomActivator
{
    // Authored.
    protected SceneObject _levelExit;
    protected AnimationsController _animationsController;
    protected SceneObject _vfxParent;
    protected string _carActivityKey;

    public void Activate() => Switch(true);

    public void Deactivate() => Switch(false);

    private void Switch(bool value)
    {
        if (_levelExit.Exists())
            _levelExit.SetActive(value);
        if (_animationsController.Exists() && !string.IsNullOrEmpty(_carActivityKey))
            _animationsController.SetValue(_carActivityKey, value);
        if (_vfxParent.Exists())
            _vfxParent.SetActive(value);
    }
}
