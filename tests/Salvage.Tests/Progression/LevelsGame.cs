using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;
using Implementations.Levels;
using Implementations.Loading;
using Implementations.Purchases;
using Implementations.Tokens;
using Implementations.Upgrades;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Content;
using Services.Analytics;
using Services.Purchases;

namespace Salvage.Tests.Progression;

/// <summary>
/// A headless game with the levels loop on a data folder of its own that survives restarts: a content
/// catalogue of level scenes (scenes/Level1..N, each with one root object "FloorN"), the economy the
/// levels clear, the real loading manager, the local analytics sink, and optionally the upgrade tracks.
/// A restart disposes the host (pending saves are flushed) and starts a new one on the same folder.
/// </summary>
internal sealed class LevelsGame : IDisposable
{
    public const string LevelsKey = "Levels";
    public const string BaseInventory = "Base";
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(10);

    private readonly ContentFixture _content = new();

    public LevelsGame(int levelsCount, int startLevel)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "salvage-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Log = Salvage.Platform.Log.Capture();
        Levels = new LevelsConfig { LevelsDatabaseKey = LevelsKey, StartLevel = startLevel, ClearedTokensIds = new List<string> { "Pipe Delivered", "Wrench Delivered" } };
        for (var i = 1; i <= levelsCount; i++)
        {
            _content.Write($"scenes/Level{i}", $$"""{ "objects": [ { "name": "Floor{{i}}" } ] }""");
            var loading = new LoadingData();
            loading.LoadingParameters.Add(new LoadingParameters(new AssetReference($"scenes/Level{i}"), LoadSceneMode.Additive, isActive: true));
            Levels.LoopsLevelsDatas.Add(new LevelData($"Level {i}", loading));
        }
        Tokens = new TokensConfig { TokensDatabaseKey = "Tokens" };
        foreach (var id in new[] { "Pipe Delivered", "Wrench Delivered", "Kills" })
            Tokens.Tokens.Add(new Token(id));
        Items = new ItemsConfig();
        Inventories = new InventoriesConfig { InventoryDatabaseKey = "Inventories", InventoryDefaultId = BaseInventory };
    }

    public string DataPath { get; }

    public LogCapture Log { get; }

    public LevelsConfig Levels { get; }

    public TokensConfig Tokens { get; }

    public ItemsConfig Items { get; }

    public InventoriesConfig Inventories { get; }

    /// <summary>The start-up scenes of the loading manager; none by default.</summary>
    public LoadingConfig Loading { get; set; } = new();

    /// <summary>When set, the upgrade manager is installed with this config.</summary>
    public UpgradeConfig Upgrades { get; set; }

    public HeadlessHost Host { get; private set; }

    public IObjectResolver Container { get; private set; }

    /// <summary>OnLevelChanged raised since the last start.</summary>
    public int LevelChanges { get; private set; }

    public T Resolve<T>() => Container.Resolve<T>();

    public LevelsManager Manager => Resolve<LevelsManager>();

    public string FileOf(string key) => Path.Combine(DataPath, key + DatabaseManager.Extension);

    public bool HasFile(string key) => File.Exists(FileOf(key));

    public void WriteFile(string key, string text) => File.WriteAllText(FileOf(key), text);

    public string ReadFileAfterSave(string key)
    {
        SaveNow();
        return File.ReadAllText(FileOf(key));
    }

    /// <summary>The names of the loaded level scenes ("scenes/Level3"...), in load order.</summary>
    public List<string> LoadedLevelScenes()
    {
        var names = new List<string>();
        foreach (var scene in Host.Scenes.LoadedScenes)
            if (scene.Name.StartsWith("scenes/Level", StringComparison.Ordinal)) names.Add(scene.Name);
        return names;
    }

    public LevelsGame Start()
    {
        Host = new HeadlessHost(new EngineOptions { DataPath = DataPath, LogToFile = false });
        // the catalogue exists before the container: the first level is asked for while it is built
        AssetCatalog.Install(Host.Engine, _content.Library);
        LevelChanges = 0;
        var installers = new List<IInstaller>
        {
            new DatabaseManagerInstaller(new DatabaseConfig()),
            new AnalyticsServiceInstaller(),
            new AssetsServiceInstaller(),
            new AssetsManagerInstaller(),
            new PurchasesServiceInstaller(new List<IPriceHandler> { new ItemPriceHandler() }),
            new TokensManagerInstaller(Tokens),
            new ItemsManagerInstaller(Items),
            new InventoriesManagerInstaller(Inventories),
            new PurchasesManagerInstaller(),
            new LoadingManagerInstaller(Loading),
            new LevelsManagerInstaller(Levels),
        };
        if (Upgrades != null)
            installers.Add(new UpgradeManagerInstaller(Upgrades));
        var builder = new ContainerBuilder();
        foreach (var installer in installers)
            installer.Install(builder);
        Container = builder.Build();
        foreach (var installer in installers)
            Container.Inject(installer);
        Manager.OnLevelChanged += () => LevelChanges++;
        return this;
    }

    /// <summary>Steps frames until the level loads that are under way have raised OnLevelChanged, counted since the start.</summary>
    public void StepUntilLevelChanges(int count)
    {
        Assert.True(Host.StepUntil(() => LevelChanges >= count, 1000, Frame), $"OnLevelChanged was raised {LevelChanges} times, expected {count}");
    }

    public void SaveNow() => GameHarness.SaveNow(Host, Resolve<DatabaseManager>());

    public void Restart()
    {
        Stop();
        Start();
    }

    public void Stop()
    {
        Host?.Dispose();
        Container?.Dispose();
        Host = null;
        Container = null;
    }

    public void Dispose()
    {
        Stop();
        Log.Dispose();
        _content.Dispose();
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The stored levels text the game writes for [current, passed].</summary>
    public static string StoredLevels(int current, int passed)
        => "{\"$type\":\"System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[" + current + "," + passed + "]}";
}
