using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Assets;

/// <summary>
/// What the two instantiate providers share: pools of released instances per asset key, the objects
/// that are not asset instances per contract (kept for bulk release), and the contracts whose revoke
/// waits for instances still in use.
/// </summary>
public abstract class InstantiateProvider<T> : AssetsProvider<T> where T : class, IAssetsContract
{
    protected readonly Dictionary<string, List<IAssetInstance>> _assetsInstances = new();
    protected readonly Dictionary<T, List<EngineObject>> _assetsObjects = new();
    protected readonly Dictionary<string, List<T>> _assetsContractsReleaseQueue = new();
    protected IObjectResolver _objectResolver;

    private readonly Action<IAssetInstance> _releasedHandler;

    protected InstantiateProvider()
    {
        _releasedHandler = OnReleasedHandler;
    }

    public void Construct(IObjectResolver objectResolver)
    {
        _objectResolver = objectResolver;
    }

    /// <summary>Released instances waiting in the pool of an asset key (tests and tools read it).</summary>
    public int PooledCount(string key) => key != null && _assetsInstances.TryGetValue(key, out var pool) ? pool.Count : 0;

    protected abstract string KeyOf(T contract);
    protected abstract int CountOf(T contract);
    protected abstract void SetCount(T contract, int value);
    protected abstract bool IsPoolable(T contract);
    protected abstract Transform DefaultContainerOf(T contract);
    protected abstract Task<TAsset> CreateInstance<TAsset>(T contract, Transform container, Action<float> progressCallback) where TAsset : class;
    protected abstract void DestroyInstance(T contract, IAssetInstance instance);
    protected abstract void ReleaseNotPoolable(T contract);

    public override async Task<TAsset> ProvideAsset<TAsset>(IAssetsContract contract, Transform container, Action<float> progressCallback)
    {
        if (contract is not T typed) return null;
        if (KeyOf(typed) == null) throw new ArgumentException($"{contract.GetType().Name} names no asset", nameof(contract));
        return IsPoolable(typed)
            ? await TakeFromPool<TAsset>(typed, container, progressCallback)
            : await CreateInstance<TAsset>(typed, container, progressCallback);
    }

    public override bool TryTakePooled<TAsset>(IAssetsContract contract, Transform container, out TAsset asset) where TAsset : class
    {
        asset = null;
        if (contract is not T typed || !IsPoolable(typed)) return false;
        var key = KeyOf(typed);
        if (key == null || !_assetsInstances.TryGetValue(key, out var pool) || pool.Count == 0) return false;
        asset = Take<TAsset>(typed, pool, container);
        return true;
    }

    public override async Task Reserve(IAssetsContract contract, int count)
    {
        if (contract is not T typed || !IsPoolable(typed)) return;
        var key = KeyOf(typed);
        if (key == null) throw new ArgumentException($"{contract.GetType().Name} names no asset", nameof(contract));
        if (!_assetsInstances.TryGetValue(key, out var pool)) _assetsInstances[key] = pool = new List<IAssetInstance>();
        // a pool that will hold this many takes them without growing
        if (pool.Capacity < count) pool.Capacity = count;
        while (pool.Count < count)
        {
            var instance = await CreateInstance<IAssetInstance>(typed, null, null);
            if (instance == null) return;
            // straight into the pool, as if handed out and released at once
            OnReleasedHandler(instance);
        }
    }

    private async Task<TAsset> TakeFromPool<TAsset>(T contract, Transform container, Action<float> progressCallback) where TAsset : class
    {
        var key = KeyOf(contract);
        if (!_assetsInstances.TryGetValue(key, out var pool)) _assetsInstances[key] = pool = new List<IAssetInstance>();
        if (pool.Count == 0) return await CreateInstance<TAsset>(contract, container, progressCallback);
        return Take<TAsset>(contract, pool, container);
    }

    private TAsset Take<TAsset>(T contract, List<IAssetInstance> pool, Transform container) where TAsset : class
    {
        var instance = pool[0];
        instance.OnReleased += _releasedHandler;
        var sceneObject = instance.AssetObject;
        if (sceneObject.Exists())
        {
            sceneObject.Transform.SetParent(container.Exists() ? container : DefaultContainerOf(contract), false);
            sceneObject.SetActive(true);
        }
        pool.RemoveAt(0);
        return instance as TAsset;
    }

    /// <summary>Hands a new instance's release to this provider.</summary>
    protected void Track(IAssetInstance instance, string key)
    {
        instance.AssetGUID = key;
        instance.OnReleased += _releasedHandler;
    }

    protected void Record(T contract, EngineObject created)
    {
        if (!_assetsObjects.TryGetValue(contract, out var objects)) _assetsObjects[contract] = objects = new List<EngineObject>();
        objects.Add(created);
    }

    protected void Inject(SceneObject sceneObject)
    {
        if (_objectResolver == null) throw new InvalidOperationException($"{GetType().Name} was not constructed: it has no object resolver to inject with");
        _objectResolver.InjectSceneObject(sceneObject);
    }

    private void OnReleasedHandler(IAssetInstance instance)
    {
        var key = instance.AssetGUID;
        if (key == null || !_assetsInstances.TryGetValue(key, out var pool)) return;

        if (_assetsContractsReleaseQueue.TryGetValue(key, out var waiting))
        {
            // a revoke of this asset waits for its instances: this one is destroyed, not pooled
            var contract = waiting[0];
            SetCount(contract, CountOf(contract) - 1);
            instance.OnReleased -= _releasedHandler;
            DestroyInstance(contract, instance);
            if (CountOf(contract) > 0) return;
            waiting.RemoveAt(0);
            if (waiting.Count == 0) _assetsContractsReleaseQueue.Remove(key);
            return;
        }

        if (pool.Contains(instance)) return;
        instance.OnReleased -= _releasedHandler;
        if (instance.AssetObject.Exists()) instance.AssetObject.SetActive(false);
        pool.Add(instance);
    }

    public override void ReleaseAsset(IAssetsContract contract)
    {
        if (contract is not T typed) return;
        if (!IsPoolable(typed))
        {
            ReleaseNotPoolable(typed);
            return;
        }

        var key = KeyOf(typed);
        var count = CountOf(typed);
        if (key == null || !_assetsInstances.TryGetValue(key, out var pool)) return;
        for (var i = 0; i < count && pool.Count > 0; i++)
        {
            var instance = pool[0];
            pool.RemoveAt(0);
            SetCount(typed, CountOf(typed) - 1);
            DestroyInstance(typed, instance);
            if (CountOf(typed) == 0) return;
        }
        if (CountOf(typed) == 0) return;
        if (!_assetsContractsReleaseQueue.TryGetValue(key, out var waiting))
            _assetsContractsReleaseQueue[key] = waiting = new List<T>();
        waiting.Add(typed);
    }
}
