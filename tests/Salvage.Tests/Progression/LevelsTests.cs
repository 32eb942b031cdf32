/*
 * Checks the levels loop on a real data folder: which level is current, how many were passed, what
 * is stored and which scenes are loaded. Tests prepare files or configs first, then call Start and
 * wait with StepUntilLevelChanges, because a level change is announced only after its scenes have
 * loaded. The expected count covers changes since the last start, so it begins again at 1 after a
 * restart. Level indices start at 0 while scene names start at 1, so index 2 is scenes/Level3. A
 * second class checks the analytics file.
 */
using Implementations.Inventories;
using Implementations.Loading;
using Implementations.Tokens;
using Newtonsoft.Json.Linq;
using Salvage.Platform;
using Services.Analytics;

namespace Salvage.Tests.Progression;

public sealed class LevelsTests : IDisposable
{
    // five levels, a new game starts at index 2 (Level3); indices 0 and 1 are never played by the loop
    private readonly LevelsGame _game = new(levelsCount: 5, startLevel: 2);

    public void Dispose() => _game.Dispose();

    private TokensManager Tokens => _game.Resolve<TokensManager>();

    private InventoriesManager Inventories => _game.Resolve<InventoriesManager>();

    [Fact]
    public void A_first_start_loads_the_start_level_stores_it_and_announces_the_change_after_the_load()
    {
        _game.Start();
        var loadedWhenAnnounced = new List<string>();
        var loading = _game.Resolve<LoadingManager>();
        var screenShownWhenAnnounced = true;
        // Subscribed after Start but before any frame is stepped, so it still sees the first
        // announcement. State is recorded inside the handler because later checks could not tell
        // whether the load came before the event.
        _game.Manager.OnLevelChanged += () =>
        {
            loadedWhenAnnounced.AddRange(_game.LoadedLevelScenes());
            screenShownWhenAnnounced = loading.LoadingScreen.IsShown;
        };

        _game.StepUntilLevelChanges(1);

        Assert.Equal(2, _game.Manager.CurrentLevel);
        Assert.Equal(0, _game.Manager.PassedLevels);
        Assert.Equal(new[] { "scenes/Level3" }, loadedWhenAnnounced);
        Assert.False(screenShownWhenAnnounced);
        Assert.Equal("scenes/Level3", _game.Host.Scenes.ActiveScene.Name);
        Assert.Equal("Level 3", _game.Manager.GetCurrentLevelData().Name);
        // The start level is written although no level was passed, so the next start reads a
        // stored state.
        Assert.Equal(LevelsGame.StoredLevels(2, 0), _game.ReadFileAfterSave(LevelsGame.LevelsKey));
        Assert.Equal(1, _game.LevelChanges);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void Passing_the_last_level_wraps_to_the_start_level_and_the_count_survives_restarts()
    {
        // Written before Start, which is when the stored levels are read: index 4 is the last of
        // five levels, with 7 passed.
        _game.WriteFile(LevelsGame.LevelsKey, LevelsGame.StoredLevels(4, 7));
        _game.Start();
        _game.StepUntilLevelChanges(1);
        Assert.Equal(new[] { "scenes/Level5" }, _game.LoadedLevelScenes());

        _game.Manager.IncreaseLevel();
        _game.StepUntilLevelChanges(2);

        // Passing index 4 would give 5, which is past the end, so the loop returns to start index
        // 2, not to 0; the count still goes from 7 to 8.
        Assert.Equal((2, 8), (_game.Manager.CurrentLevel, _game.Manager.PassedLevels));
        Assert.Equal(new[] { "scenes/Level3" }, _game.LoadedLevelScenes());
        Assert.Equal(LevelsGame.StoredLevels(2, 8), _game.ReadFileAfterSave(LevelsGame.LevelsKey));

        _game.Restart();
        // Waits for 1 and not 3, because Start sets the counter back to zero.
        _game.StepUntilLevelChanges(1);
        Assert.Equal((2, 8), (_game.Manager.CurrentLevel, _game.Manager.PassedLevels));
        Assert.Equal(new[] { "scenes/Level3" }, _game.LoadedLevelScenes());

        // Level3 -> Level4 is an ordinary step of the loop
        _game.Manager.IncreaseLevel();
        _game.StepUntilLevelChanges(2);
        Assert.Equal((3, 9), (_game.Manager.CurrentLevel, _game.Manager.PassedLevels));
        Assert.Equal(LevelsGame.StoredLevels(3, 9), _game.ReadFileAfterSave(LevelsGame.LevelsKey));
    }

    [Fact]
    public void Passing_a_level_clears_its_tokens_and_inventories_before_the_next_level_loads_and_reports_once()
    {
        _game.Start();
        _game.StepUntilLevelChanges(1);
        Tokens.RegisterToken("Pipe Delivered", 2);
        // Kills is not among ClearedTokensIds, so its 5 must outlast the level.
        Tokens.RegisterToken("Kills", 5);
        Inventories.AddItem(LevelsGame.BaseInventory, "Coin", 30, true);
        Inventories.AddItem("Factory", "Pipe", 1, true);
        var unregistered = new List<(string, int)>();
        // Subscribed after the tokens are registered, to collect only what passing the level
        // removes.
        Tokens.OnTokenUnregistered += (id, amount) => unregistered.Add((id, amount));

        _game.Manager.IncreaseLevel();

        // all of it happened before the next level's scenes were asked for
        Assert.Equal(new[] { "scenes/Level3" }, _game.LoadedLevelScenes());
        // Wrench Delivered is on the cleared list too, but none were registered, so it must raise
        // no event.
        Assert.Equal(new[] { ("Pipe Delivered", 2) }, unregistered);
        Assert.Equal(0, Tokens.GetTokenAmount("Pipe Delivered"));
        Assert.Equal(5, Tokens.GetTokenAmount("Kills"));
        Assert.Null(Inventories.GetItems("Factory"));
        // Coins were added to the default inventory, which is kept; the Factory inventory is
        // removed whole.
        Assert.Equal(30, Inventories.GetItem("Coin").Amount);

        _game.StepUntilLevelChanges(2);
        Assert.Equal(new[] { "scenes/Level4" }, _game.LoadedLevelScenes());
        var lines = File.ReadAllLines(Path.Combine(_game.DataPath, LocalAnalyticsService.FileName));
        // Single fails on a second line, so this also proves that completion is reported once and
        // that nothing else is written.
        Assert.Equal("level_completed", (string)JObject.Parse(Assert.Single(lines))["report"]);
    }

    [Theory]
    [InlineData(99, 4)]
    [InlineData(3, 3)]
    [InlineData(0, 2)] // below the start level
    [InlineData(-5, 2)]
    public void Set_level_keeps_the_index_between_the_start_level_and_the_last(int asked, int expected)
    {
        _game.Start();
        _game.StepUntilLevelChanges(1);

        // Called after the first load, so the second announcement belongs to this call. In the
        // case (3, 3) the index is in range and is taken as it is.
        _game.Manager.SetLevel(asked);
        _game.StepUntilLevelChanges(2);

        Assert.Equal(expected, _game.Manager.CurrentLevel);
        Assert.Equal(new[] { $"scenes/Level{expected + 1}" }, _game.LoadedLevelScenes());
        // The passed count stays 0: jumping to a level does not count as passing one.
        Assert.Equal(LevelsGame.StoredLevels(expected, 0), _game.ReadFileAfterSave(LevelsGame.LevelsKey));
    }

    /// <summary>
    /// There are three outcomes. A usable pair is read, raising a low index: [1,4] gives 2 and 4. A
    /// pair with an index out of range loses only the index, with a warning: [9,6] gives 2 and 6.
    /// Anything else starts at 2 and 0, and text that cannot be read as a list is also moved aside
    /// and logged as an error.
    /// </summary>
    [Theory]
    [InlineData("[1,4]", 2, 4, false, false)] // a level before the start is raised to it, quietly
    [InlineData("[3,4]", 3, 4, false, false)] // no type names: read all the same
    [InlineData("[9,6]", 2, 6, true, false)] // index past the last level
    [InlineData("[-1,6]", 2, 6, true, false)]
    [InlineData("[3]", 2, 0, true, false)] // fewer than two numbers
    [InlineData("[]", 2, 0, true, false)]
    [InlineData("null", 2, 0, true, false)]
    [InlineData("{\"$values\":[3,", 2, 0, false, true)] // cut short: not JSON
    [InlineData("\"level three\"", 2, 0, false, true)]
    public void A_stored_state_the_game_does_not_write_starts_from_the_start_level(string stored, int current, int passed, bool warned, bool movedAside)
    {
        _game.WriteFile(LevelsGame.LevelsKey, stored);
        _game.Start();
        _game.StepUntilLevelChanges(1);

        Assert.Equal((current, passed), (_game.Manager.CurrentLevel, _game.Manager.PassedLevels));
        Assert.Equal(new[] { $"scenes/Level{current + 1}" }, _game.LoadedLevelScenes());
        Assert.Equal(warned, _game.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("stored levels")));
        Assert.Equal(movedAside, File.Exists(_game.FileOf(LevelsGame.LevelsKey) + ".corrupt"));
        Assert.Equal(movedAside, _game.Log.Errors.Any(e => e.Contains("cannot be read")));
        // Whatever was found, the next save holds the repaired pair in the game's own form.
        Assert.Equal(LevelsGame.StoredLevels(current, passed), _game.ReadFileAfterSave(LevelsGame.LevelsKey));
    }

    [Fact]
    public void A_level_waits_for_the_start_up_scenes()
    {
        var basics = new LoadingData();
        // a start-up scene that is itself a level scene keeps the example small: it loads first, alone
        basics.LoadingParameters.Add(new LoadingParameters(new AssetReference("scenes/Level1"), LoadSceneMode.Additive));
        // Set before Start, which passes this config to the loading manager's installer.
        _game.Loading = new LoadingConfig(basics);
        _game.Start();
        var loading = _game.Resolve<LoadingManager>();

        Assert.False(loading.IsInitialized);
        Assert.Empty(_game.LoadedLevelScenes());
        _game.Host.StepUntil(() => loading.IsInitialized, 100);
        Assert.Equal(new[] { "scenes/Level1" }, _game.LoadedLevelScenes());

        _game.StepUntilLevelChanges(1);
        // The start-up scene stays loaded beside the level, and the order shows that it came
        // first.
        Assert.Equal(new[] { "scenes/Level1", "scenes/Level3" }, _game.LoadedLevelScenes());
    }
}

/// <summary>
/// Checks the report file line by line, using the service directly over a headless host without the
/// levels game.
/// </summary>
public sealed class LocalAnalyticsServiceTests
{
    [Fact]
    public void Each_report_is_one_json_line_appended_to_the_data_folder_file()
    {
        // The host comes first, since the service writes into the data folder this call gives
        // back.
        using var host = HeadlessHost.WithTemporaryData(out var dataPath);
        var analytics = new LocalAnalyticsService();

        analytics.ReportLevelStarted(3);
        analytics.ReportLevelCompleted();
        analytics.ReportLevelStarted(4);

        var text = File.ReadAllText(Path.Combine(dataPath, LocalAnalyticsService.FileName));
        var lines = text.Split('\n');
        // Splitting text that ends in a line break leaves one empty last piece, which is checked
        // here and cut off before parsing.
        Assert.Equal("", lines[^1]); // every report ends its line
        var reports = lines[..^1].Select(JObject.Parse).ToArray();
        Assert.Equal(new[] { "level_started", "level_completed", "level_started" }, reports.Select(r => (string)r["report"]));
        // A completed report carries no level, so the cast to a nullable number gives null for the
        // second one.
        Assert.Equal(new int?[] { 3, null, 4 }, reports.Select(r => (int?)r["level"]));
        Assert.All(reports, r => Assert.True(DateTime.TryParse((string)r["time"], out _)));
    }
}
