/*
 * Supplies the template-copying steps that the pooling logic of InstantiateProvider calls. KeyOf
 * names the pool, CreateInstance makes a copy when no pooled one can be used, and the release
 * overrides destroy copies. The number of copies is kept on the contract, where the base class
 * reads it to decide when a revoke is complete. Construct must run before the first copy, because
 * Inject throws without a resolver.
 */
using System.Globalization;
using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>Copies template objects held directly by contracts; the asset key is the template's instance id.</summary>
public sealed class ObjectInstantiateProvider : InstantiateProvider<ObjectInstantiateContract>
{
    // keys are asked for on every take from the pool: each template's is written once
    private readonly Dictionary<int, string> _keys = new();

    protected override string KeyOf(ObjectInstantiateContract contract)
    {
        var template = contract.AssetObject;
        if (template == null)
            return null;
        // A template with instance id 42 gets the key "42", built once and then reused, so
        // repeated takes allocate no new string.
        if (!_keys.TryGetValue(template.InstanceId, out var key))
            _keys.Add(template.InstanceId, key = template.InstanceId.ToString(CultureInfo.InvariantCulture));
        return key;
    }

    protected override void PoolDropped(string key)
    {
        // Reverses KeyOf, turning "42" back into 42; both use the invariant culture so that the
        // text parses back to the same id.
        if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) _keys.Remove(id);
    }

    protected override int CountOf(ObjectInstantiateContract contract) => contract.ObjectsCount;
    protected override void SetCount(ObjectInstantiateContract contract, int value) => contract.ObjectsCount = value;
    protected override bool IsPoolable(ObjectInstantiateContract contract) => contract.IsPoolable();
    protected override Transform DefaultContainerOf(ObjectInstantiateContract contract) => contract.AssetContainer;

    /// <summary>Copying is synchronous: the result is ready at once and there is no progress to report.</summary>
    protected override Task<TAsset> CreateInstance<TAsset>(ObjectInstantiateContract contract, Transform container, Action<float> progressCallback)
    {
        // The request's container wins; the contract's own is the fallback.
        var parent = container.Exists() ? container : contract.AssetContainer;
        var copy = AssetCatalog.Current.Copy(contract.AssetObject, parent);
        // The copy is either a scene object or a component on one, and injection needs the scene
        // object.
        var sceneObject = copy as SceneObject ?? (copy as Component)?.SceneObject;
        if (sceneObject != null) Inject(sceneObject);
        contract.ObjectsCount++;
        // Asset instances are tracked so their release returns them to the pool; other copies are
        // recorded under the contract for ReleaseNotPoolable.
        if (copy is IAssetInstance instance) Track(contract, instance, KeyOf(contract));
        else Record(contract, copy);
        return Task.FromResult(copy as TAsset);
    }

    protected override void DestroyInstance(ObjectInstantiateContract contract, IAssetInstance instance)
    {
        if (instance.AssetObject.Exists()) EngineObject.Destroy(instance.AssetObject);
    }

    protected override void ReleaseNotPoolable(ObjectInstantiateContract contract)
    {
        if (!_assetsObjects.TryGetValue(contract, out var objects)) return;
        foreach (var recorded in objects)
        {
            var sceneObject = recorded as SceneObject ?? (recorded as Component)?.SceneObject;
            // For a component copy the whole scene object is destroyed, not just the component;
            // objects already gone are skipped.
            if (sceneObject.Exists()) EngineObject.Destroy(sceneObject);
        }
        objects.Clear();
        _assetsObjects.Remove(contract);
    }
}
