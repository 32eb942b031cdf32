namespace Salvage.Platform;

/// <summary>
/// An authored reference to one document of the catalogue, written <c>{"$asset": "templates/Zombie"}</c>.
/// Its operations go to the current engine's catalogue.
/// </summary>
public class AssetReference
{
    private string _key;

    public AssetReference() { }

    public AssetReference(string key) => _key = key;

    /// <summary>The asset's unique key: its document path without extension.</summary>
    public string Key
    {
        get => _key;
        set => _key = value;
    }

    public bool IsSet => !string.IsNullOrEmpty(_key);

    /// <summary>Why the document cannot stand behind this reference, or null when it can (checked when content loads).</summary>
    public virtual string CheckTarget(ContentLibrary library)
        => library.Contains(_key) ? null : $"no document '{_key}' under {library.Root}";

    public AssetOperation<SceneObject> InstantiateAsync(Transform parent = null, bool instantiateInWorldSpace = false)
        => AssetCatalog.Current.InstantiateAsync(_key, parent, instantiateInWorldSpace);

    public AssetOperation<T> LoadAssetAsync<T>() where T : class => AssetCatalog.Current.LoadAssetAsync<T>(_key);

    /// <summary>Destroys an instance made through this reference and drops its hold on the asset.</summary>
    public bool ReleaseInstance(SceneObject instance) => AssetCatalog.Current.ReleaseInstance(instance);

    public void ReleaseAsset() => AssetCatalog.Current.ReleaseAsset(_key);

    public AssetOperation<Scene> LoadSceneAsync(LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
        => AssetCatalog.Current.LoadSceneAsync(_key, mode, activateOnLoad, priority);

    public AssetOperation<Scene> UnloadSceneAsync() => AssetCatalog.Current.UnloadSceneAsync(_key);

    public override string ToString() => _key ?? "(no asset)";
}

/// <summary>A reference that accepts only a data asset of class T, or a template whose root carries a T.</summary>
public class AssetReference<T> : AssetReference where T : class
{
    public AssetReference() { }

    public AssetReference(string key) : base(key) { }

    public override string CheckTarget(ContentLibrary library) => library.CheckReference(Key, typeof(T));

    public AssetOperation<T> LoadAssetAsync() => LoadAssetAsync<T>();
}
