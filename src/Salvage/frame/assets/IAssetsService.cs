using Salvage.Platform;

namespace Implementations.Assets;

public interface IAssetsService
{
    Task<T> GetAsset<T>(IAssetsContract contract, Transform container, Action<float> progressCallback) where T : class;

    void RevokeAsset(IAssetsContract contract);
}
