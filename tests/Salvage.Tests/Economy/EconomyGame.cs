using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Items;
using Salvage.Platform;

namespace Salvage.Tests.Economy;

/// <summary>
/// A headless game over a data folder of its own that survives restarts: the save store of the running
/// game, frame stepping, a log capture, and Restart() that disposes the host (flushing pending saves)
/// and starts a new one on the same folder.
/// </summary>
internal sealed class EconomyGame : IDisposable
{
    public EconomyGame()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "salvage-economy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Log = Salvage.Platform.Log.Capture();
        Start();
    }

    public string DataPath { get; }

    public HeadlessHost Host { get; private set; }

    public DatabaseManager Database { get; private set; }

    public LogCapture Log { get; }

    public string FileOf(string key) => Path.Combine(DataPath, key + DatabaseManager.Extension);

    public string ReadFile(string key) => File.ReadAllText(FileOf(key));

    public void WriteFile(string key, string text) => File.WriteAllText(FileOf(key), text);

    /// <summary>Runs the save window out and waits until every write has come back to the frame loop.</summary>
    public void SaveNow(DatabaseManager database = null) => GameHarness.SaveNow(Host, database ?? Database);

    public void Restart()
    {
        Host.Dispose();
        Start();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }

    private void Start()
    {
        Host = new HeadlessHost(new EngineOptions { DataPath = DataPath, LogToFile = false });
        Database = new DatabaseManager();
        Database.Construct(new DatabaseConfig());
    }
}

internal static class ItemFixtures
{
    /// <summary>The answer of a purchase or reward, which the game's handlers give at once.</summary>
    public static bool Answer(Task<bool> answer)
    {
        Assert.True(answer.IsCompletedSuccessfully, "the answer is not available at once");
        return answer.Result;
    }

    public static ItemData Definition(string id)
    {
        var data = new ItemData();
        data.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id));
        return data;
    }

    /// <summary>An items manager that knows the given ids.</summary>
    public static ItemsManager Manager(params string[] ids)
    {
        var config = new ItemsConfig();
        foreach (var id in ids)
            config.ItemsDatas.Add(Definition(id));
        return new ItemsManager(config);
    }
}
