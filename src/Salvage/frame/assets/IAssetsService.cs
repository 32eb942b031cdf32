using Salvage.Platform;

namespace Implementations.Assets;

public interface IAssetsService
{
    Task<T> GetAsset<T>(IAssetsContract contract, Transform container, Action<float> progressCallback) where T : class;

    void RevokeAsset(IAssetsContract contract);

    /// <summary>An instance waiting in the contract's pool, handed out at once; false when there is none.</summary>
    bool TryGetPooled<T>(IAssetsContract contract, Transform container, out T asset) where T : class
    {
        asset = null;
        return false;
    }

    /// <summary>Fills the contract's pool to at least so many waiting instances.</summary>
    Task Reserve(IAssetsContract contract, int count) => Task.CompletedTask;
}
