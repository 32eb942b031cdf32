/*
 * Loads catalogue assets so that requests for the same key share one operation. The first request
 * starts the load, stores its handle and polls it once a frame to report progress; later requests
 * find the handle and await the same task. Each contract keeps the result in AssetObject until
 * ReleaseAsset clears it and drops the key's handle.
 */
using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>Loads catalogue assets; one load per asset key is shared by every contract that asks.</summary>
public sealed class CatalogLoadProvider : AssetsProvider<CatalogLoadContract>
{
    private readonly Dictionary<string, LoadHandle> _assetsOperationHandles = new();

    /// <summary>A running or finished load, whatever class it was asked for.</summary>
    private sealed class LoadHandle
    {
        public Func<float> PercentComplete;
        public Task<object> Task;
    }

    public override async Task<TAsset> ProvideAsset<TAsset>(IAssetsContract contract, Transform container, Action<float> progressCallback)
    {
        if (contract is not CatalogLoadContract load) return null;
        var key = load.AssetReference?.Key ?? throw new ArgumentException($"{contract.GetType().Name} names no asset", nameof(contract));
        if (_assetsOperationHandles.TryGetValue(key, out var running))
        {
            // Waits for the load already under way, or returns at once when it has finished;
            // progress goes only to the caller that started it.
            var shared = await running.Task;
            load.AssetObject = shared as TAsset;
            return shared as TAsset;
        }
        if (load.AssetObject == null)
        {
            var operation = load.AssetReference.LoadAssetAsync<TAsset>();
            var handle = new LoadHandle { PercentComplete = () => operation.PercentComplete, Task = AsObject(operation.Task) };
            // Stored before the first await, so a request arriving while the load runs joins it
            // instead of starting another.
            _assetsOperationHandles[key] = handle;
            while (!operation.IsDone)
            {
                progressCallback?.Invoke(operation.PercentComplete);
                await Routines.NextFrame();
            }
            var result = await operation.Task;
            load.AssetObject = result;
            return result;
        }
        return load.AssetObject as TAsset;
    }

    /// <summary>
    /// Task&lt;TAsset&gt; does not convert to Task&lt;object&gt;, so the await rewraps it; a
    /// failure still reaches whoever awaits the result.
    /// </summary>
    private static async Task<object> AsObject<TAsset>(Task<TAsset> task) => await task;

    public override void ReleaseAsset(IAssetsContract contract)
    {
        if (contract is not CatalogLoadContract load) return;
        load.AssetObject = null;
        if (load.AssetReference?.Key == null) return;
        _assetsOperationHandles.Remove(load.AssetReference.Key);
        load.AssetReference.ReleaseAsset();
    }
}
