using Implementations.Animations;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>An elevator whose doors open onto the exit; its waiting effects show only while it is closed.</summary>
[Serializable]
public class ElevatorRoomActivator : ISpecialRoomActivator
{
    // Authored.
    protected SceneObject _levelExit;
    protected AnimationsController _elevatorAnimationsController;
    protected SceneObject _openVFXParent;
    protected string _doorOpeningAnimationKey;

    public void Activate() => Switch(true);

    public void Deactivate() => Switch(false);

    private void Switch(bool value)
    {
        if (_levelExit.Exists())
            _levelExit.SetActive(value);
        if (_elevatorAnimationsController.Exists() && !string.IsNullOrEmpty(_doorOpeningAnimationKey))
            _elevatorAnimationsController.SetValue(_doorOpeningAnimationKey, value);
        if (_openVFXParent.Exists())
            _openVFXParent.SetActive(!value);
    }
}
