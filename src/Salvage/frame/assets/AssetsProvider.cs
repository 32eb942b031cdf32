using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>Base of the providers: the contract class it serves is T.</summary>
public abstract class AssetsProvider<T> : IAssetsProvider where T : IAssetsContract
{
    public Type AssetsContractType => typeof(T);

    public abstract Task<TAsset> ProvideAsset<TAsset>(IAssetsContract contract, Transform container, Action<float> progressCallback) where TAsset : class;

    public abstract void ReleaseAsset(IAssetsContract contract);
}
