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
}
