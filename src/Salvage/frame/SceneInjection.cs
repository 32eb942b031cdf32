using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// Put in a level scene: once the scene has loaded, every object in it gets its services from the game's
/// scope (the level's gameplay controller, its groups, its interplay controllers), before any of them starts.
/// </summary>
public class SceneInjection : Component
{
    private readonly Action<Scene> _sceneLoaded;
    private Scene _scene;

    public SceneInjection()
    {
        _sceneLoaded = SceneLoadedHandler;
    }

    protected override void Awake()
    {
        var scenes = Engine.Current?.Scenes;
        if (scenes == null)
            return;
        _scene = SceneObject.Scene;
        scenes.OnSceneLoaded -= _sceneLoaded;
        scenes.OnSceneLoaded += _sceneLoaded;
    }

    protected override void OnDestroy()
    {
        var scenes = Engine.Current?.Scenes;
        if (scenes != null)
            scenes.OnSceneLoaded -= _sceneLoaded;
    }

    private void SceneLoadedHandler(Scene scene)
    {
        if (scene != _scene)
            return;
        Engine.Current.Scenes.OnSceneLoaded -= _sceneLoaded;
        var scope = FindScope();
        if (scope == null)
        {
            Log.Error($"Scene '{scene.Name}' has no built game scope to take its services from");
            return;
        }
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].Exists())
                scope.Container.InjectSceneObject(roots[i]);
    }

    private static GameScope FindScope()
    {
        var roots = Engine.Current.Scenes.DontDestroyOnLoadScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var scope = roots[i].GetComponent<GameScope>();
            if (scope != null && scope.IsBuilt)
                return scope;
        }
        return null;
    }
}
