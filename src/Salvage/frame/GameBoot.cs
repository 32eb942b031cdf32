using Implementations.Loading;
using Implementations.Bot;
using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// How the game starts on any host: the game's classes named in content, the content catalogue over
/// the shipped content (or another folder), then the first scene, `scenes/Boot` unless another is named.
/// The content folder and the scene key are checked when the boot is made, so a bad command line
/// fails before any window opens.
/// </summary>
public sealed class GameBoot : IGameBoot
{
    /// <summary>The content scene the game opens with: the composition root, the camera and the HUD.</summary>
    public const string BootSceneKey = "scenes/Boot";

    /// <param name="contentPath">The content folder; null for the one shipped with the game.</param>
    /// <param name="sceneKey">The first scene; null for <see cref="BootSceneKey"/>.</param>
    public GameBoot(string contentPath = null, string sceneKey = null)
    {
        GameAssembly.RegisterTypes();
        try
        {
            Content = ContentLibrary.Open(contentPath);
        }
        catch (DirectoryNotFoundException missing)
        {
            throw new LaunchException((contentPath != null ? "--content: " : "") + missing.Message);
        }
        SceneKey = sceneKey ?? BootSceneKey;
        if (Content.KindOf(SceneKey) != ContentKind.Scene)
            throw new LaunchException($"--scene: no scene is known by the key '{SceneKey}'");
        // the documents are parsed while the host opens its window
        Content.ParseAhead();
    }

    public ContentLibrary Content { get; }

    public string SceneKey { get; }

    /// <summary>Follow the run and end it with its report (a counted or a bot's run).</summary>
    public bool RecordRun { get; set; }

    /// <summary>A file the report is written to as well as standard output; null for none.</summary>
    public string ReportPath { get; set; }

    /// <summary>A file that gets one line of <see cref="RunSampler"/> figures per minute of game time; null for none.</summary>
    public string SamplesPath { get; set; }

    /// <summary>A file that gets one <see cref="RunTrace"/> line per frame; null for none.</summary>
    public string TracePath { get; set; }

    /// <summary>A bot plays in the player's place.</summary>
    public bool Autoplay { get; set; }

    /// <summary>The bot of the run, when <see cref="Autoplay"/> is set.</summary>
    public AutoPlayer Bot { get; private set; }

    /// <summary>The report the last run ended with; null before or without <see cref="RecordRun"/>.</summary>
    public RunReport LastReport { get; private set; }

    public void Install(Engine engine)
    {
        AssetCatalog.Install(engine, Content);
        if (RecordRun) engine.AddSystem(new RunRecorder(engine));
        if (SamplesPath != null) engine.AddSystem(new RunSampler(engine, SamplesPath));
        if (TracePath != null) engine.AddSystem(new RunTrace(engine, TracePath));
    }

    public void InstallPlayer(Engine engine)
    {
        if (Autoplay) Bot = AutoPlayer.Install(engine);
    }

    public Scene LoadFirstScene(Engine engine) => engine.Scenes.LoadScene(SceneKey);

    public void ReportReplay(Engine engine, int frames) => ReplayReport.Write(engine, frames);

    private LoadingScreenState _loadingScreen;
    private bool _loadingScreenHidden;

    /// <summary>
    /// The game is played once the loading screen in front of the first level has gone. A scene opened
    /// without the game's scope (`--scene`) is played from its first frame.
    /// </summary>
    public bool IsPlaying(Engine engine)
    {
        if (_loadingScreen == null)
        {
            var scope = FindScope(engine);
            if (scope == null) return true;
            if (scope.Container == null) return false;
            _loadingScreen = ((LoadingManager)scope.Container.Resolve(typeof(LoadingManager))).LoadingScreen;
            _loadingScreen.OnHidden += () => _loadingScreenHidden = true;
        }
        return _loadingScreenHidden;
    }

    /// <summary>
    /// The player must see the game once the first level is in and its loading screen holds (or is
    /// gone); a scene opened without the game's scope is seen from the start.
    /// </summary>
    public bool NeedsScreen(Engine engine)
    {
        var scope = FindScope(engine);
        if (scope == null) return true;
        if (scope.Container == null) return false;
        _loading ??= (LoadingManager)scope.Container.Resolve(typeof(LoadingManager));
        return _loading.IsHolding || IsPlaying(engine);
    }

    private LoadingManager _loading;

    private static GameScope FindScope(Engine engine)
    {
        var roots = engine.Scenes.DontDestroyOnLoadScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var scope = roots[i].GetComponent<GameScope>();
            if (scope != null) return scope;
        }
        return null;
    }

    /// <summary>The report as one JSON line on standard output (and in <see cref="ReportPath"/>).</summary>
    public void ReportRun(Engine engine, int frames)
    {
        var recorder = engine.GetSystem<RunRecorder>();
        if (recorder == null) return;
        LastReport = recorder.Finish(frames);
        var line = LastReport.ToJson();
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        if (ReportPath == null) return;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(ReportPath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(ReportPath, line + "\n");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The run report could not be written to '{ReportPath}': {error.Message}");
        }
    }
}
