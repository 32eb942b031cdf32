using Salvage.Platform;

namespace Implementations.Customizations;

/// <summary>
/// Moves its object under a bone of a body before its first update, keeping its local placement, so a
/// customization view (the player's hat) rides on a bone of a body template whose bones the unit's own
/// document cannot point at. The bone is the first object of that name under the body.
/// </summary>
public class BoneMount : Component
{
    // Authored.
    protected Transform _body;
    protected string _boneName;

    public Transform Body { get => _body; set => _body = value; }

    public string BoneName { get => _boneName; set => _boneName = value; }

    // not while enabling: the body is walking its children then
    protected override void Start()
    {
        if (!_body.Exists() || string.IsNullOrEmpty(_boneName))
            return;
        var bone = Find(_body, _boneName);
        if (bone == null)
        {
            Log.Warning($"BoneMount on '{SceneObject.Name}': no bone '{_boneName}' under '{_body.SceneObject.Name}'");
            return;
        }
        Transform.SetParent(bone, worldPositionStays: false);
    }

    private static Transform Find(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
                return child;
            var found = Find(child, name);
            if (found != null)
                return found;
        }
        return null;
    }
}
