namespace Salvage.Platform;

/// <summary>
/// What the game needs of an asset catalogue, per asset key: instantiate under a parent, typed load,
/// release of an instance or of a loaded asset, scene load and unload, the active scene. Found on the
/// current engine (<see cref="AssetCatalog.Current"/>); tests may register their own.
/// </summary>
public interface IAssetCatalog : IEngineSystem
{
    SystemOrder IEngineSystem.Order => SystemOrder.Content;

    bool Contains(string key);

    AssetOperation<SceneObject> InstantiateAsync(string key, Transform parent, bool instantiateInWorldSpace = false);

    AssetOperation<T> LoadAssetAsync<T>(string key) where T : class;

    bool ReleaseInstance(SceneObject instance);

    void ReleaseAsset(string key);

    AssetOperation<Scene> LoadSceneAsync(string key, LoadSceneMode mode, bool activateOnLoad = true, int priority = 100);

    AssetOperation<Scene> UnloadSceneAsync(string key);

    void SetActiveScene(Scene scene);

    /// <summary>A fresh copy of a template object held directly (a prototype, or a component of one) under the parent.</summary>
    EngineObject Copy(EngineObject original, Transform parent);
}
