using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>Creates or loads what one class of contract asks for, and gives it all back on revoke.</summary>
public interface IAssetsProvider
{
    Type AssetsContractType { get; }

    /// <summary>The asset, or null when the contract is not of this provider's class.</summary>
    Task<T> ProvideAsset<T>(IAssetsContract contract, Transform container, Action<float> progressCallback) where T : class;

    void ReleaseAsset(IAssetsContract contract);
}

public interface IAssetsService
{
    Task<T> GetAsset<T>(IAssetsContract contract, Transform container, Action<float> progressCallback) where T : class;

    void RevokeAsset(IAssetsContract contract);
}

/// <summary>Base of the providers: the contract class it serves is T.</summary>
public abstract class AssetsProvider<T> : IAssetsProvider where T : IAssetsContract
{
    public Type AssetsContractType => typeof(T);

    public abstract Task<TAsset> ProvideAsset<TAsset>(IAssetsContract contract, Transform container, Action<float> progressCallback) where TAsset : class;

    public abstract void ReleaseAsset(IAssetsContract contract);
}
