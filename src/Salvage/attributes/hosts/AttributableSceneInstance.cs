using Implementations.Assets;
using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// A pooled live instance that is an attribute set (devices, item instances). Each live copy of a
/// template owns its attributes. The operations are those of a plain attributable and may be overridden.
/// </summary>
public abstract class AttributableSceneInstance : AttributableComponent, IAssetInstance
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

    /// <summary>Only raises the event: the asset service, subscribed since it made the instance, pools or destroys it.</summary>
    public virtual void Release()
    {
        OnReleased?.Invoke(this);
    }
}
