using System.Diagnostics;
using Implementations.Frame;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Tests.Progression;

/// <summary>
/// A headless game over a data folder of its own that survives restarts: the save store, the game manager
/// and whatever installers the test lists, built by the real container. Restart() disposes the host (the
/// quit event, then pending saves are flushed) and builds the same installers again on the same folder.
/// </summary>
internal sealed class ProgressionGame : IDisposable
{
    private readonly Func<IEnumerable<IInstaller>> _installers;

    public ProgressionGame(Func<IEnumerable<IInstaller>> installers)
    {
        _installers = installers;
        DataPath = Path.Combine(Path.GetTempPath(), "salvage-progression-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Log = Salvage.Platform.Log.Capture();
    }

    public string DataPath { get; }

    public HeadlessHost Host { get; private set; }

    public IObjectResolver Container { get; private set; }

    public LogCapture Log { get; }

    public T Resolve<T>() => Container.Resolve<T>();

    public string FileOf(string key) => Path.Combine(DataPath, key + DatabaseManager.Extension);

    public bool HasFile(string key) => File.Exists(FileOf(key));

    public string ReadFile(string key) => File.ReadAllText(FileOf(key));

    /// <summary>The file's text once the save window that is open now has been written.</summary>
    public string ReadFileAfterSave(string key)
    {
        SaveNow();
        return ReadFile(key);
    }

    public void WriteFile(string key, string text) => File.WriteAllText(FileOf(key), text);

    /// <summary>Starts the game: a new host on the data folder and a container built from the installers.</summary>
    public ProgressionGame Start()
    {
        Host = new HeadlessHost(new EngineOptions { DataPath = DataPath, LogToFile = false });
        var builder = new ContainerBuilder();
        var events = new SceneObject("Game Events Provider", null, active: false).AddComponent<GameEventsProvider>();
        new GameManagerInstaller(events).Install(builder);
        new DatabaseManagerInstaller(new DatabaseConfig()).Install(builder);
        var installers = new List<IInstaller>(_installers());
        foreach (var installer in installers)
            installer.Install(builder);
        Container = builder.Build();
        // as the game scope does: installers with authored handler lists wire them once the container exists
        foreach (var installer in installers)
            Container.Inject(installer);
        return this;
    }

    /// <summary>Runs the save window out and waits until every write has come back to the frame loop.</summary>
    public void SaveNow()
    {
        Host.StepMilliseconds(2000, 10);
        var database = Resolve<DatabaseManager>();
        var clock = Stopwatch.StartNew();
        while (database.WritesUnderWay > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the save write did not complete");
            Thread.Sleep(1);
            Host.Step(1, TimeSpan.Zero);
        }
    }

    public void Restart()
    {
        Stop();
        Start();
    }

    public void Dispose()
    {
        Stop();
        Log.Dispose();
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }

    public void Stop()
    {
        // The engine goes first: its quit event reaches the managers while they still exist, then the
        // store flushes; the container is disposed after.
        Host?.Dispose();
        Container?.Dispose();
        Host = null;
        Container = null;
    }
}
