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
