using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>Base of the providers: the contract class it serves is T.</summary>
public abstract class AssetsProvider<T> : IAssetsProvider where T : IAssetsContract
{
    public Type AssetsContractType => typeof(T);

    public abstract Task<TAsset> ProvideAsset<TAsset>(IAssetsContract contract, Transform container, Action<float> progressCallback) where TAsset : class;

    public abstract void ReleaseAsset(IAssetsContract contract);

    /// <summary>Only providers that pool keep anything in reserve.</summary>
    public virtual Task Reserve(IAssetsContract contract, int count) => Task.CompletedTask;

    /// <summary>Only providers that pool hand anything out at once.</summary>
    public virtual bool TryTakePooled<TAsset>(IAssetsContract contract, Transform container, out TAsset asset) where TAsset : class
    {
        asset = null;
        return false;
    }
}
