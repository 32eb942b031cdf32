using Implementations.Assets;
using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// A live copy of a catalogue template that the asset service hands out and takes back. Release only
/// raises the event: the service, subscribed since it made the instance, pools or destroys it.
/// </summary>
public class SceneObjectInstance : Component, IAssetInstance
{
    // The key of the template the instance was made from; set by the asset service.
    protected string _guid;

    public event Action<IAssetInstance> OnReleased;

    public string AssetGUID
    {
        get => _guid;
        set => _guid = value;
    }

    public SceneObject AssetObject => SceneObject;

    public virtual void Release()
    {
        OnReleased?.Invoke(this);
    }
}
