using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>The game's way to every run-time object and loaded asset: hand it a contract.</summary>
public sealed class AssetsManager
{
    private IAssetsService _assetsService;

    public void Construct(IAssetsService assetsService)
    {
        _assetsService = assetsService;
    }

    public Task<T> GetAsset<T>(IAssetsContract contract) where T : class => _assetsService.GetAsset<T>(contract, null, null);

    public Task<T> GetAsset<T>(IAssetsContract contract, Transform container) where T : class
        => _assetsService.GetAsset<T>(contract, container, null);

    public void RevokeAsset(IAssetsContract contract) => _assetsService.RevokeAsset(contract);

    /// <summary>
    /// A pooled instance handed out at once, or false when the pool has none (then ask
    /// <see cref="GetAsset{T}(IAssetsContract, Transform)"/>, which makes one). Allocates nothing.
    /// </summary>
    public bool TryGetPooled<T>(IAssetsContract contract, Transform container, out T asset) where T : class
        => _assetsService.TryGetPooled(contract, container, out asset);

    /// <summary>
    /// Makes instances until the contract's pool holds at least <paramref name="count"/>, so a burst of
    /// that size later takes them all from the pool and builds nothing during play.
    /// </summary>
    public Task Reserve(IAssetsContract contract, int count) => _assetsService.Reserve(contract, count);
}
