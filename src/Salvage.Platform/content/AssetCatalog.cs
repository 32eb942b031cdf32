namespace Salvage.Platform;

/// <summary>
/// The catalogue over a content library. Requests complete on the next frame (they resume on the frame
/// loop like every routine); a document with errors fails its request with a <see cref="ContentException"/>
/// after logging each error. Holds are counted per key: an instance or a load adds one, releasing it
/// takes one away. An instance destroyed some other way (most often with the scene it lived in) gives
/// its hold back when a scene unloads, so levels played again do not pile up holds on dead objects.
/// Parsed documents and shared data assets stay cached for the run either way.
/// </summary>
public sealed class AssetCatalog : IAssetCatalog
{
    private readonly Engine _engine;
    private readonly Dictionary<string, int> _holds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Held> _instances = new();
    // ids of dead instances found by a sweep; kept so a sweep allocates nothing once warmed up
    private readonly List<int> _dead = new();

    public AssetCatalog(Engine engine, ContentLibrary library)
    {
        _engine = engine;
        Library = library;
        engine.Scenes.OnSceneUnloaded += SceneUnloadedHandler;
    }

    private readonly record struct Held(SceneObject Root, string Key);

    public ContentLibrary Library { get; }

    /// <summary>The catalogue of the current engine.</summary>
    public static IAssetCatalog Current =>
        Engine.Current?.GetSystem<IAssetCatalog>() ?? throw new InvalidOperationException("no asset catalogue is installed on the engine");

    /// <summary>Puts a catalogue over <paramref name="library"/> on the engine and serves its scenes to the scene manager.</summary>
    public static AssetCatalog Install(Engine engine, ContentLibrary library)
    {
        var catalog = new AssetCatalog(engine, library);
        engine.AddSystem(catalog);
        engine.Scenes.AddSource(new ContentSceneSource(library));
        return catalog;
    }

    public bool Contains(string key) => Library.Contains(key);

    /// <summary>Instances and loads currently held on the key.</summary>
    public int HoldCount(string key) => key != null && _holds.TryGetValue(key, out var count) ? count : 0;

    public int InstanceCount => _instances.Count;

    public AssetOperation<SceneObject> InstantiateAsync(string key, Transform parent, bool instantiateInWorldSpace = false)
    {
        var operation = new AssetOperation<SceneObject>();
        Instantiate(operation, key, parent, instantiateInWorldSpace).Forget();
        return operation;
    }

    private async Task Instantiate(AssetOperation<SceneObject> operation, string key, Transform parent, bool inWorldSpace)
    {
        await Routines.NextFrame();
        try
        {
            if (parent is not null && !parent.Exists())
                throw new InvalidOperationException($"the parent of '{key}' was destroyed before the instance was made");
            var errors = new ContentErrors();
            var root = Library.Instantiate(key, inWorldSpace ? null : parent, errors);
            ThrowOnErrors(errors, key);
            if (inWorldSpace && parent is not null) root.Transform.SetParent(parent, true);
            _instances[root.InstanceId] = new Held(root, key);
            Hold(key, +1);
            operation.Complete(root);
        }
        catch (Exception error)
        {
            operation.Fail(error);
        }
    }

    public AssetOperation<T> LoadAssetAsync<T>(string key) where T : class
    {
        var operation = new AssetOperation<T>();
        Load(operation, key).Forget();
        return operation;
    }

    private async Task Load<T>(AssetOperation<T> operation, string key) where T : class
    {
        await Routines.NextFrame();
        try
        {
            var errors = new ContentErrors();
            T result;
            if (Library.KindOf(key) == ContentKind.Template)
            {
                var prototype = Library.GetPrototype(key, errors, null, null);
                ThrowOnErrors(errors, key);
                result = prototype as T ?? DocumentReader.FindComponent(prototype, typeof(T)) as T
                    ?? throw new ContentException($"template '{key}' has no {typeof(T).Name} on its root", Array.Empty<ContentError>());
            }
            else
            {
                result = (T)Library.LoadAsset(key, typeof(T), errors);
                ThrowOnErrors(errors, key);
            }
            Hold(key, +1);
            operation.Complete(result);
        }
        catch (Exception error)
        {
            operation.Fail(error);
        }
    }

    private static void ThrowOnErrors(ContentErrors errors, string key)
    {
        if (errors.Count == 0) return;
        errors.LogAll();
        throw new ContentException($"'{key}' did not load", errors.Items.ToArray());
    }

    public bool ReleaseInstance(SceneObject instance)
    {
        if (instance is null || !_instances.Remove(instance.InstanceId, out var held)) return false;
        EngineObject.Destroy(instance);
        Hold(held.Key, -1);
        return true;
    }

    /// <summary>
    /// Drops the instances that were destroyed without being released, giving back their holds; runs
    /// on its own whenever a scene unloads. Returns how many were dropped.
    /// </summary>
    public int ForgetDestroyed()
    {
        _dead.Clear();
        foreach (var (id, held) in _instances)
            if (!held.Root.Exists()) _dead.Add(id);
        for (var i = 0; i < _dead.Count; i++)
        {
            _instances.Remove(_dead[i], out var held);
            Hold(held.Key, -1);
        }
        return _dead.Count;
    }

    private void SceneUnloadedHandler(Scene scene) => ForgetDestroyed();

    public void ReleaseAsset(string key) => Hold(key, -1);

    private void Hold(string key, int change)
    {
        if (key == null) return;
        var count = Math.Max(0, HoldCount(key) + change);
        if (count == 0) _holds.Remove(key);
        else _holds[key] = count;
    }

    /// <summary>
    /// Loads a scene document through the scene manager. The new scene does not take over as the
    /// active scene on its own (except a single-mode load, which leaves it the only one): callers
    /// choose with <see cref="SetActiveScene"/>. Loading is single-threaded here, so the priority is accepted and unused.
    /// </summary>
    public AssetOperation<Scene> LoadSceneAsync(string key, LoadSceneMode mode, bool activateOnLoad = true, int priority = 100)
    {
        var load = _engine.Scenes.LoadSceneAsync(key, mode, activate: false);
        var operation = new AssetOperation<Scene>(() => load.Progress);
        Follow(load.Task, operation).Forget();
        return operation;
    }

    private static async Task Follow(Task<Scene> load, AssetOperation<Scene> operation)
    {
        try
        {
            operation.Complete(await load);
        }
        catch (Exception error)
        {
            operation.Fail(error);
        }
    }

    /// <summary>Unloads the loaded scene of the key (nothing when none is loaded); completes on the next frame.</summary>
    public AssetOperation<Scene> UnloadSceneAsync(string key)
    {
        var operation = new AssetOperation<Scene>();
        Unload(operation, key).Forget();
        return operation;
    }

    private async Task Unload(AssetOperation<Scene> operation, string key)
    {
        await Routines.NextFrame();
        var scene = _engine.Scenes.GetSceneByName(key);
        try
        {
            if (scene != null) await _engine.Scenes.UnloadAsync(scene);
            operation.Complete(scene);
        }
        catch (Exception error)
        {
            operation.Fail(error);
        }
    }

    public void SetActiveScene(Scene scene) => _engine.Scenes.SetActiveScene(scene);

    /// <summary>Copies a template prototype by building its document again, so the copy owns its fields.</summary>
    public EngineObject Copy(EngineObject original, Transform parent) => Library.Copy(original, parent);
}
