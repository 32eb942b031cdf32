using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>Creates or loads what one class of contract asks for, and gives it all back on revoke.</summary>
public interface IAssetsProvider
{
    Type AssetsContractType { get; }

    /// <summary>The asset, or null when the contract is not of this provider's class.</summary>
    Task<T> ProvideAsset<T>(IAssetsContract contract, Transform container, Action<float> progressCallback) where T : class;

    void ReleaseAsset(IAssetsContract contract);

    /// <summary>
    /// A released instance from the contract's pool, handed out at once (placed and active as
    /// <see cref="ProvideAsset{T}"/> would); false when none is waiting or the contract is not pooled.
    /// Shots and impacts fired every frame take this path, which costs no task.
    /// </summary>
    bool TryTakePooled<T>(IAssetsContract contract, Transform container, out T asset) where T : class
    {
        asset = null;
        return false;
    }

    /// <summary>Makes instances until the contract's pool holds at least so many (nothing for a provider that does not pool).</summary>
    Task Reserve(IAssetsContract contract, int count) => Task.CompletedTask;
}
