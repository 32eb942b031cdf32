using Salvage.Platform;

namespace Implementations.Tutorials;

/// <summary>Switches objects on for the step; off again after it when asked to.</summary>
public class TutorialStepEnableObjects : ITutorialStepBehavior
{
    private List<SceneObject> _objects = new();
    private bool _autoDeactive;

    public List<SceneObject> Objects => _objects;

    public bool AutoDeactive { get => _autoDeactive; set => _autoDeactive = value; }

    public void Activate() => TutorialObjects.SetActive(_objects, true);

    public void Deactivate()
    {
        if (_autoDeactive)
            TutorialObjects.SetActive(_objects, false);
    }
}
