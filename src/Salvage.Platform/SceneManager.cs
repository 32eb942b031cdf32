namespace Salvage.Platform;

/// <summary>
/// Loaded scenes, the active one (new objects go there) and the scene of objects that survive scene
/// changes.
/// </summary>
public sealed class SceneManager
{
    private readonly List<Scene> _scenes = new();
    private readonly List<ISceneSource> _sources = new();
    private Scene _active;

    internal SceneManager()
    {
        DontDestroyOnLoadScene = new Scene("DontDestroyOnLoad");
        _active = CreateScene("Untitled");
    }

    /// <summary>Where new objects go; an empty "Untitled" scene is made when none is loaded.</summary>
    public Scene ActiveScene => _active ??= CreateScene("Untitled");

    public Scene DontDestroyOnLoadScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    public event Action<Scene> OnSceneLoaded;
    public event Action<Scene> OnSceneUnloaded;

    public void AddSource(ISceneSource source) => _sources.Add(source);

    public void RemoveSource(ISceneSource source) => _sources.Remove(source);

    public Scene CreateScene(string name)
    {
        var scene = new Scene(name);
        _scenes.Add(scene);
        return scene;
    }

    public Scene GetSceneByName(string name)
    {
        foreach (var scene in _scenes)
            if (scene.Name == name) return scene;
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (scene == null || !scene.IsLoaded || scene == DontDestroyOnLoadScene)
            throw new ArgumentException("only a loaded scene can be active", nameof(scene));
        _active = scene;
    }

    /// <summary>Keeps a root object (the root of the given one) alive across scene changes.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.RootScene == DontDestroyOnLoadScene) return;
        root.RootScene?.RemoveRoot(root);
        DontDestroyOnLoadScene.AddRoot(root);
    }

    public bool IsKnown(string key)
    {
        return TryFindSource(key) != null;
    }

    /// <summary>
    /// Builds the scene of the key. Single mode unloads every other scene first (surviving objects stay).
    /// The new scene becomes active while it is built; in additive mode the previous active scene is
    /// restored afterwards unless <paramref name="activate"/> is set.
    /// </summary>
    public Scene LoadScene(string key, LoadSceneMode mode = LoadSceneMode.Single, bool activate = true)
    {
        var source = TryFindSource(key) ?? throw new KeyNotFoundException($"scene '{key}' is not known");
        if (mode == LoadSceneMode.Single)
            for (var i = _scenes.Count - 1; i >= 0; i--) Unload(_scenes[i]);

        var previous = mode == LoadSceneMode.Single ? null : ActiveScene;
        var scene = CreateScene(key);
        _active = scene;
        try
        {
            source.Build(key, scene);
        }
        catch
        {
            Unload(scene);
            _active = previous != null && previous.IsLoaded ? previous : null;
            throw;
        }
        if (mode == LoadSceneMode.Additive && !activate && previous != null && previous.IsLoaded) _active = previous;
        OnSceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads over the next frame so callers can await it and watch its progress.</summary>
    public SceneLoadOperation LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Additive, bool activate = true)
    {
        var operation = new SceneLoadOperation();
        Run(operation, key, mode, activate).Forget();
        return operation;
    }

    private async Task Run(SceneLoadOperation operation, string key, LoadSceneMode mode, bool activate)
    {
        await Routines.NextFrame();
        operation.Progress = 0.5f;
        try
        {
            operation.Complete(LoadScene(key, mode, activate));
        }
        catch (Exception error)
        {
            operation.Fail(error);
        }
    }

    public void Unload(Scene scene)
    {
        if (scene == null || !scene.IsLoaded || scene == DontDestroyOnLoadScene) return;
        scene.DestroyAll();
        _scenes.Remove(scene);
        if (_active == scene) _active = _scenes.Count > 0 ? _scenes[0] : null;
        OnSceneUnloaded?.Invoke(scene);
    }

    public Task UnloadAsync(Scene scene)
    {
        Unload(scene);
        return Task.CompletedTask;
    }

    internal void AddRoot(SceneObject obj) => ActiveScene.AddRoot(obj);

    internal void DestroyEverything()
    {
        for (var i = _scenes.Count - 1; i >= 0; i--) Unload(_scenes[i]);
        DontDestroyOnLoadScene.DestroyAll();
    }

    private ISceneSource TryFindSource(string key)
    {
        foreach (var source in _sources)
            if (source.Knows(key)) return source;
        return null;
    }
}
