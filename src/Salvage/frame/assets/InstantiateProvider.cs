using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Assets;

/// <summary>
/// What the two instantiate providers share: pools of released instances per asset key, the objects
/// that are not asset instances per contract (kept for bulk release), and the contracts whose revoke
/// waits for instances still in use. Pools keep an instance's placement when it is released, so a level's
/// instances are destroyed with the level even while pooled: whenever a scene unloads, the instances whose
/// objects are gone leave the pools and give their count back to the contract that made them, and a
/// dead instance at the head of a pool is never handed out.
/// </summary>
public abstract class InstantiateProvider<T> : AssetsProvider<T>, IPoolCounts where T : class, IAssetsContract
{
    protected readonly Dictionary<string, List<IAssetInstance>> _assetsInstances = new();
    protected readonly Dictionary<T, List<EngineObject>> _assetsObjects = new();
    protected readonly Dictionary<string, List<T>> _assetsContractsReleaseQueue = new();
    protected IObjectResolver _objectResolver;

    // the contract that made each live poolable instance, pooled or in use: its count goes down when the
    // instance dies with its scene
    private readonly Dictionary<IAssetInstance, T> _makers = new(ReferenceEqualityComparer.Instance);
    private readonly List<IAssetInstance> _dead = new();
    private readonly HashSet<string> _liveKeys = new(StringComparer.Ordinal);
    private readonly List<string> _emptyKeys = new();
    private readonly Action<IAssetInstance> _releasedHandler;
    private readonly Action<Scene> _sceneUnloadedHandler;
    private SceneManager _scenes;

    protected InstantiateProvider()
    {
        _releasedHandler = OnReleasedHandler;
        _sceneUnloadedHandler = SceneUnloadedHandler;
    }

    public void Construct(IObjectResolver objectResolver)
    {
        _objectResolver = objectResolver;
        var scenes = Engine.Current?.Scenes;
        if (scenes == _scenes) return;
        if (_scenes != null) _scenes.OnSceneUnloaded -= _sceneUnloadedHandler;
        _scenes = scenes;
        if (_scenes != null) _scenes.OnSceneUnloaded += _sceneUnloadedHandler;
    }

    /// <summary>Released instances waiting in the pool of an asset key (tests and tools read it).</summary>
    public int PooledCount(string key) => key != null && _assetsInstances.TryGetValue(key, out var pool) ? pool.Count : 0;

    /// <summary>Released instances waiting in all pools of this provider.</summary>
    public int PooledTotal
    {
        get
        {
            var total = 0;
            foreach (var pool in _assetsInstances.Values) total += pool.Count;
            return total;
        }
    }

    /// <summary>Asset keys that have a pool.</summary>
    public int PoolCount => _assetsInstances.Count;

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
        if (key == null || !_assetsInstances.TryGetValue(key, out var pool)) return false;
        DropDeadHead(pool);
        if (pool.Count == 0) return false;
        asset = Take<TAsset>(typed, pool, container);
        return true;
    }

    public override async Task Reserve(IAssetsContract contract, int count)
    {
        if (contract is not T typed || !IsPoolable(typed)) return;
        var key = KeyOf(typed);
        if (key == null) throw new ArgumentException($"{contract.GetType().Name} names no asset", nameof(contract));
        var pool = PoolOf(key);
        // a pool that will hold this many takes them without growing
        if (pool.Capacity < count) pool.Capacity = count;
        DropDead(pool);
        // looked up again after each instance: a scene unloading meanwhile may have dropped the empty pool
        while (PoolOf(key).Count < count)
        {
            var instance = await CreateInstance<IAssetInstance>(typed, null, null);
            if (instance == null) return;
            // straight into the pool, as if handed out and released at once
            OnReleasedHandler(instance);
        }
    }

    private async Task<TAsset> TakeFromPool<TAsset>(T contract, Transform container, Action<float> progressCallback) where TAsset : class
    {
        var pool = PoolOf(KeyOf(contract));
        DropDeadHead(pool);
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

    private List<IAssetInstance> PoolOf(string key)
    {
        if (!_assetsInstances.TryGetValue(key, out var pool)) _assetsInstances[key] = pool = new List<IAssetInstance>();
        return pool;
    }

    /// <summary>Hands a new instance's release to this provider.</summary>
    protected void Track(T contract, IAssetInstance instance, string key)
    {
        // its pool may have been dropped, empty, while the instance was being made
        if (IsPoolable(contract)) PoolOf(key);
        instance.AssetGUID = key;
        instance.OnReleased += _releasedHandler;
        _makers[instance] = contract;
    }

    /// <summary>
    /// Forgets the instances whose objects were destroyed without going through this provider (with their
    /// scene, pooled or in use): they leave the pools and their makers' counts go down, so a revoke
    /// waiting on them completes. Runs on its own whenever a scene unloads. Returns how many were forgotten.
    /// </summary>
    public int ForgetDestroyed()
    {
        _dead.Clear();
        foreach (var instance in _makers.Keys)
            if (!instance.AssetObject.Exists()) _dead.Add(instance);
        foreach (var pool in _assetsInstances.Values) DropDead(pool);
        for (var i = 0; i < _dead.Count; i++) Forget(_dead[i]);
        DropEmptyPools();
        return _dead.Count;
    }

    /// <summary>
    /// An empty pool with no live instance of its asset goes: object templates of a level get new ids each
    /// time the level loads, so their pools would pile up with the levels played.
    /// </summary>
    private void DropEmptyPools()
    {
        _liveKeys.Clear();
        foreach (var instance in _makers.Keys)
            if (instance.AssetGUID != null) _liveKeys.Add(instance.AssetGUID);
        _emptyKeys.Clear();
        foreach (var (key, pool) in _assetsInstances)
            if (pool.Count == 0 && !_liveKeys.Contains(key) && !_assetsContractsReleaseQueue.ContainsKey(key)) _emptyKeys.Add(key);
        for (var i = 0; i < _emptyKeys.Count; i++)
        {
            _assetsInstances.Remove(_emptyKeys[i]);
            PoolDropped(_emptyKeys[i]);
        }
    }

    /// <summary>The pool of the key was dropped: whatever a provider keeps per key can go with it.</summary>
    protected virtual void PoolDropped(string key)
    {
    }

    private void SceneUnloadedHandler(Scene scene) => ForgetDestroyed();

    private void DropDead(List<IAssetInstance> pool)
    {
        for (var i = pool.Count - 1; i >= 0; i--)
            if (!pool[i].AssetObject.Exists()) pool.RemoveAt(i);
    }

    /// <summary>Dead instances at the head of a pool (destroyed since the last sweep) are dropped before a take.</summary>
    private void DropDeadHead(List<IAssetInstance> pool)
    {
        while (pool.Count > 0 && !pool[0].AssetObject.Exists())
        {
            Forget(pool[0]);
            pool.RemoveAt(0);
        }
    }

    private void Forget(IAssetInstance instance)
    {
        instance.OnReleased -= _releasedHandler;
        if (!_makers.Remove(instance, out var contract)) return;
        SetCount(contract, CountOf(contract) - 1);
        if (CountOf(contract) > 0) return;
        // a revoke that waited on this contract's instances is complete
        var key = instance.AssetGUID;
        if (key == null || !_assetsContractsReleaseQueue.TryGetValue(key, out var waiting)) return;
        waiting.Remove(contract);
        if (waiting.Count == 0) _assetsContractsReleaseQueue.Remove(key);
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
            _makers.Remove(instance);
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
            _makers.Remove(instance);
            DestroyInstance(typed, instance);
            if (CountOf(typed) == 0) return;
        }
        if (CountOf(typed) == 0) return;
        if (!_assetsContractsReleaseQueue.TryGetValue(key, out var waiting))
            _assetsContractsReleaseQueue[key] = waiting = new List<T>();
        waiting.Add(typed);
    }
}
