using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>Instantiates catalogue templates; the asset key is the reference's key.</summary>
public sealed class CatalogInstantiateProvider : InstantiateProvider<CatalogInstantiateContract>
{
    protected override string KeyOf(CatalogInstantiateContract contract) => contract.AssetReference?.Key;
    protected override int CountOf(CatalogInstantiateContract contract) => contract.ReferencesCount;
    protected override void SetCount(CatalogInstantiateContract contract, int value) => contract.ReferencesCount = value;
    protected override bool IsPoolable(CatalogInstantiateContract contract) => contract.IsPoolable();
    protected override Transform DefaultContainerOf(CatalogInstantiateContract contract) => contract.AssetContainer;

    protected override async Task<TAsset> CreateInstance<TAsset>(CatalogInstantiateContract contract, Transform container, Action<float> progressCallback)
    {
        var parent = container.Exists() ? container : contract.AssetContainer;
        var operation = contract.AssetReference.InstantiateAsync(parent, false);
        while (!operation.IsDone)
        {
            progressCallback?.Invoke(operation.PercentComplete);
            await Routines.NextFrame();
        }
        // a failed instantiation throws here, to the awaiting caller
        var sceneObject = await operation.Task;
        var component = sceneObject.GetComponent<TAsset>();
        contract.ReferencesCount++;
        Inject(sceneObject);
        if (component is IAssetInstance instance) Track(contract, instance, KeyOf(contract));
        else Record(contract, sceneObject);
        return component ?? sceneObject as TAsset;
    }

    protected override void DestroyInstance(CatalogInstantiateContract contract, IAssetInstance instance)
    {
        if (instance.AssetObject.Exists()) contract.AssetReference.ReleaseInstance(instance.AssetObject);
    }

    protected override void ReleaseNotPoolable(CatalogInstantiateContract contract)
    {
        // nothing was ever made for this contract: there is nothing to give back
        if (!_assetsObjects.TryGetValue(contract, out var objects)) return;
        foreach (var recorded in objects)
        {
            contract.ReferencesCount--;
            if (recorded.Exists()) contract.AssetReference.ReleaseInstance((SceneObject)recorded);
            // while the game quits every scene goes at once, in no set order: an object gone before
            // its owner gives its contract back was destroyed by the quit, not lost
            else if (!Application.IsQuitting) Log.Error("Asset is Null. Memory leak.");
        }
        if (contract.ReferencesCount > 0)
        {
            Log.Error("Release asset failed.");
            return;
        }
        contract.AssetReference.ReleaseAsset();
        objects.Clear();
        _assetsObjects.Remove(contract);
    }
}
