using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>A live object the asset service hands out and takes back into its pool when released.</summary>
public interface IAssetInstance
{
    /// <summary>The key of the asset the instance was made from; set by the asset service.</summary>
    string AssetGUID { get; set; }

    SceneObject AssetObject { get; }

    event Action<IAssetInstance> OnReleased;
}
