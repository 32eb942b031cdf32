using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// On an object with a trigger volume: reports interplay objects whose colliders enter or leave it to
/// its controller. Only colliders on the layers of <c>_layerMask</c> count; a collider on a child of an
/// interplay object is reported as that object. Colliders are not counted: an object with two colliders
/// in the volume is reported twice.
/// </summary>
public class InterplayTriggerProvider : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    private InterplayController _interplayController;
    private LayerMask _layerMask;

    public InterplayController InterplayController
    {
        get => _interplayController;
        set => _interplayController = value;
    }

    public LayerMask LayerMask
    {
        get => _layerMask;
        set => _layerMask = value;
    }

    public void OnTriggerEnter(Collider other)
    {
        var interplayObject = Find(other);
        if (interplayObject != null && _interplayController.Exists())
            _interplayController.Interplay(interplayObject);
    }

    public void OnTriggerExit(Collider other)
    {
        var interplayObject = Find(other);
        if (interplayObject != null && _interplayController.Exists())
            _interplayController.Break(interplayObject);
    }

    private IInterplayObject Find(Collider other)
    {
        if (other == null || !_layerMask.Contains(other.SceneObject.Layer))
            return null;
        for (var transform = other.Transform; transform != null; transform = transform.Parent)
        {
            var found = transform.SceneObject.GetComponent<IInterplayObject>();
            if (found != null)
                return found;
        }
        return null;
    }
}
