using System.Diagnostics;
using Implementations.Frame;
using Implementations.Loading;
using Salvage.Platform;

namespace Salvage.Tests;

/// <summary>
/// The shipped game started on the headless host exactly as the executable starts it (the same boot,
/// the same content), with a scripted finger, on a data folder of its own that survives restarts.
/// Steps frames and time, runs the save window out, restarts on the same folder and reads the saves.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    private readonly string _sceneKey;
    private readonly Action<HeadlessHost> _beforeStart;
    private readonly bool _ownsData;

    private GameHarness(string sceneKey, string dataPath, Action<HeadlessHost> beforeStart)
    {
        _sceneKey = sceneKey;
        _beforeStart = beforeStart;
        _ownsData = dataPath == null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "salvage-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Start();
    }

    /// <summary>
    /// The game from <c>scenes/Boot</c>, two frames in: the scope is built and its managers have
    /// started. <paramref name="beforeStart"/> may put systems of its own on the engine first (a
    /// recording audio device), which the start keeps.
    /// </summary>
    public static GameHarness Boot(string dataPath = null, Action<HeadlessHost> beforeStart = null)
    {
        var game = new GameHarness(GameBoot.BootSceneKey, dataPath, beforeStart);
        game.Host.Step(2);
        return game;
    }

    /// <summary>One content scene opened as the first scene (as `--scene KEY` does), no frame run yet.</summary>
    public static GameHarness Open(string sceneKey, string dataPath = null) => new(sceneKey, dataPath, null);

    public string DataPath { get; }

    public HeadlessHost Host { get; private set; }

    /// <summary>The first scene of the current start.</summary>
    public Scene Scene { get; private set; }

    public ScriptedPointerInput Pointer => Host.Pointer;

    /// <summary>The game's root scope (none when a scene without one was opened).</summary>
    public GameScope Scope
    {
        get
        {
            var roots = Host.Scenes.DontDestroyOnLoadScene.RootObjects;
            return roots.Select(o => o.GetComponent<GameScope>()).SingleOrDefault(s => s != null);
        }
    }

    public T Resolve<T>() => (T)Scope.Container.Resolve(typeof(T));

    /// <summary>Steps until the level is open and the loading screen in front of it has gone.</summary>
    public void WaitForLevel(string levelKey = "scenes/Level1", int maxFrames = 600)
    {
        var loading = Resolve<LoadingManager>();
        Assert.True(Host.StepUntil(() => Host.Scenes.LoadedScenes.Any(s => s.Name == levelKey) && !loading.LoadingScreen.IsShown, maxFrames),
            $"{levelKey} is not open after {maxFrames} frames");
    }

    /// <summary>Steps until every queued pointer step has been fed.</summary>
    public void Play()
    {
        while (Pointer.Pending > 0) Host.Step();
    }

    public static T Find<T>(Scene scene, bool includeInactive = false) where T : Component
        => scene.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive)).Single(c => c != null);

    public string FileOf(string key) => Path.Combine(DataPath, key + DatabaseManager.Extension);

    public bool HasSave(string key) => File.Exists(FileOf(key));

    public string ReadSave(string key) => File.ReadAllText(FileOf(key));

    /// <summary>Runs the save window out and waits until every write has come back to the frame loop.</summary>
    public void SaveNow() => SaveNow(Host, Resolve<DatabaseManager>());

    /// <inheritdoc cref="SaveNow()"/>
    public static void SaveNow(HeadlessHost host, DatabaseManager database)
    {
        host.StepMilliseconds(2000, 10);
        var clock = Stopwatch.StartNew();
        while (database.WritesUnderWay > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the save write did not complete");
            Thread.Sleep(1);
            host.Step(1, TimeSpan.Zero);
        }
    }

    /// <summary>Quits the game (pending saves are written) and starts it again on the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Start();
        if (_sceneKey == GameBoot.BootSceneKey) Host.Step(2);
    }

    private void Start()
    {
        Host = new HeadlessHost(new EngineOptions { DataPath = DataPath, LogToFile = false });
        // a fixed seed, so a test plays the same game on every run (a test may pick its own)
        Host.Seed = 1;
        _beforeStart?.Invoke(Host);
        Scene = Host.Start(new GameBoot(sceneKey: _sceneKey));
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsData) return;
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { /* a file still open elsewhere; the system cleans its temp folder */ }
    }
}
