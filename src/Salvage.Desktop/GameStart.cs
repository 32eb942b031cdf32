using Implementations.Frame;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>What every host does before the first frame: register the scene sources and open the first scene.</summary>
public sealed class GameStart
{
    private readonly Engine _engine;

    /// <summary>Checks the scene key at once so a bad --scene fails before any window opens.</summary>
    public GameStart(Engine engine, LaunchOptions options)
    {
        _engine = engine;
        GameAssembly.Register();
        ContentLibrary content;
        try
        {
            content = ContentLibrary.Open(options.ContentPath);
        }
        catch (DirectoryNotFoundException missing)
        {
            throw new LaunchException((options.ContentPath != null ? "--content: " : "") + missing.Message);
        }
        AssetCatalog.Install(engine, content);
        SceneKey = options.SceneKey ?? BootSceneKey;
        if (!engine.Scenes.IsKnown(SceneKey))
            throw new LaunchException($"--scene: no scene is known by the key '{SceneKey}'");
    }

    /// <summary>The content scene the game opens with: the composition root, the camera and the HUD.</summary>
    public const string BootSceneKey = "scenes/Boot";

    public string SceneKey { get; }

    public Scene LoadFirstScene() => _engine.Scenes.LoadScene(SceneKey);
}
