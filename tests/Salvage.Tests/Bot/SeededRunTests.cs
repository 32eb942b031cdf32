using Implementations.Frame;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Salvage.Tests.Bot;

/// <summary>The shipped game played by the bot on the headless host, as `--headless --autoplay --seed N --frames F` runs it.</summary>
public class SeededRunTests
{
    private sealed class BotRun
    {
        public string Report;
        public RunReport Data;
        public Dictionary<string, string> Saves;
        public string[] Trace;
        public int Errors;
    }

    /// <summary>The shipped boot, with every save write held on its thread for a while before the file is replaced.</summary>
    private sealed class SlowSavesBoot : IGameBoot
    {
        private readonly GameBoot _boot;
        private readonly int _writeMilliseconds;
        private bool _slowed;

        public SlowSavesBoot(GameBoot boot, int writeMilliseconds)
        {
            _boot = boot;
            _writeMilliseconds = writeMilliseconds;
        }

        public void Install(Engine engine) => _boot.Install(engine);

        public void InstallPlayer(Engine engine) => _boot.InstallPlayer(engine);

        public Scene LoadFirstScene(Engine engine)
        {
            var scene = _boot.LoadFirstScene(engine);
            SlowTheSaves(engine).Forget();
            return scene;
        }

        public bool IsPlaying(Engine engine) => _boot.IsPlaying(engine);

        public void ReportReplay(Engine engine, int frames) => _boot.ReportReplay(engine, frames);

        public void ReportRun(Engine engine, int frames)
        {
            Assert.True(_slowed, "the save writes were never slowed");
            _boot.ReportRun(engine, frames);
        }

        // the store is slowed as soon as the game's scope has built it, long before the first save window
        // of 2000 ms ends
        private async Task SlowTheSaves(Engine engine)
        {
            while (true)
            {
                var roots = engine.Scenes.DontDestroyOnLoadScene.RootObjects;
                for (var i = 0; i < roots.Count; i++)
                {
                    var scope = roots[i].GetComponent<GameScope>();
                    if (scope?.Container == null) continue;
                    var database = (DatabaseManager)scope.Container.Resolve(typeof(DatabaseManager));
                    database.AfterTemporaryWritten = _ => Thread.Sleep(_writeMilliseconds);
                    _slowed = true;
                    return;
                }
                await Routines.NextFrame();
            }
        }
    }

    private static BotRun Play(int seed, int frames, int saveWriteMilliseconds = 0)
    {
        var data = Path.Combine(Path.GetTempPath(), "salvage-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var trace = Path.Combine(data, "trace.txt");
            var boot = new GameBoot { RecordRun = true, Autoplay = true, TracePath = trace };
            var errors = Log.ErrorCount;
            using (var host = new HeadlessHost(new EngineOptions { DataPath = data, LogToFile = false }) { Seed = seed })
                host.Run(saveWriteMilliseconds > 0 ? new SlowSavesBoot(boot, saveWriteMilliseconds) : boot, frames);
            // the saves are flushed by the shutdown at the end of the run
            var saves = Directory.GetFiles(data, "*.database").ToDictionary(Path.GetFileName, File.ReadAllText);
            return new BotRun { Report = boot.LastReport.ToJson(), Data = boot.LastReport, Saves = saves, Trace = File.ReadAllLines(trace), Errors = Log.ErrorCount - errors };
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Two_runs_with_the_same_seed_end_in_the_same_report_and_the_same_saves()
    {
        var first = Play(seed: 3, frames: 2400);
        var second = Play(seed: 3, frames: 2400);

        Assert.Equal(0, first.Errors);
        // the bot played: it fought, and the run left saves behind
        Assert.True(first.Data.Kills.Values.Sum() > 0, first.Report);
        Assert.NotEmpty(first.Saves);
        Assert.Equal(first.Report, second.Report);
        // one line per frame, the bot and the player in it
        Assert.Equal(2400, first.Trace.Length);
        Assert.Contains(first.Trace, line => line.Contains(" bot=fight ") && line.Contains(" player="));
        AssertSameFrames(first, second);
        Assert.Equal(first.Saves.Keys.OrderBy(k => k), second.Saves.Keys.OrderBy(k => k));
        foreach (var save in first.Saves)
            Assert.Equal(save.Value, second.Saves[save.Key]);
    }

    [Fact]
    public void Slow_save_writes_change_nothing_in_the_run_through_a_level_transition()
    {
        // a busy disk finishes the same writes some frames later; the first level of seed 1 ends near 190 s
        const int frames = 15000;
        var quick = Play(seed: 1, frames);
        var slow = Play(seed: 1, frames, saveWriteMilliseconds: 40);

        Assert.Equal(0, quick.Errors);
        Assert.True(quick.Data.PassedLevels >= 1, quick.Report);
        Assert.Equal(quick.Report, slow.Report);
        AssertSameFrames(quick, slow);
        Assert.Equal(quick.Saves.Keys.Order(), slow.Saves.Keys.Order());
        foreach (var save in quick.Saves) Assert.Equal(save.Value, slow.Saves[save.Key]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_bot_passes_the_first_level_within_ten_minutes_of_game_time(int seed)
    {
        var run = Play(seed, frames: 36000);

        Assert.Equal(0, run.Errors);
        Assert.True(run.Data.PassedLevels >= 1, run.Report);
        var first = run.Data.Levels[0];
        Assert.Equal(1, first.Level);
        Assert.InRange(first.Seconds, 1, 600);
        // the storeroom and the tunnel opened on the way
        Assert.Equal(2, first.RoomsOpened);
        // the levels save holds the current level and the levels passed
        var levels = JObject.Parse(run.Saves["Levels.database"])["$values"].Select(v => (int)v).ToArray();
        Assert.True(levels[1] >= 1, run.Saves["Levels.database"]);
    }

    [Fact]
    public void The_report_is_one_json_line_that_agrees_with_the_saves()
    {
        var run = Play(seed: 11, frames: 2400);

        Assert.DoesNotContain('\n', run.Report);
        var report = JObject.Parse(run.Report);
        Assert.Equal(11, (int)report["seed"]);
        Assert.Equal(2400, (int)report["frames"]);
        Assert.Equal(40.0, (double)report["gameSeconds"], 3);
        Assert.Equal(1, (int)report["level"]);
        Assert.Equal(0, (int)report["errors"]);

        // the coins kept are those earned less those spent; the kill tokens count every enemy whose sinking finished
        var earned = (int)report["coinsEarned"] - (int)report["coinsSpent"];
        Assert.Equal(earned, CoinsIn(JToken.Parse(run.Saves["Inventories.database"])));
        var tokens = JObject.Parse(run.Saves["Tokens.database"]);
        var killTokens = (int?)tokens["Zombie Kill"] ?? 0;
        killTokens += (int?)tokens["Boss Kill"] ?? 0;
        var kills = ((JObject)report["kills"]).Properties().Sum(p => (int)p.Value);
        Assert.InRange(killTokens, kills - 3, kills);
    }

    // Frame for frame: the first line at which the traces part names the frame.
    private static void AssertSameFrames(BotRun expected, BotRun actual)
    {
        Assert.Equal(expected.Trace.Length, actual.Trace.Length);
        for (var i = 0; i < expected.Trace.Length; i++)
            Assert.Equal(expected.Trace[i], actual.Trace[i]);
    }

    // The amount of the coin item in the player's inventory save (none: 0).
    private static int CoinsIn(JToken save)
    {
        var coin = save["Player"]?[RunRecorder.CoinItemId];
        if (coin == null) return 0;
        var amount = ((JContainer)coin).Descendants().OfType<JObject>()
            .Single(o => ((string)o["$type"])?.StartsWith("Implementations.Items.AmountAttribute", StringComparison.Ordinal) == true);
        return (int)amount["_value"];
    }
}

/// <summary>The executable run twice with the same seed: each process has hash codes of its own, the run must not.</summary>
public class SeededProcessTests
{
    [Fact]
    public void The_same_command_run_twice_writes_the_same_report_and_the_same_saves()
    {
        var runs = new List<(string Report, Dictionary<string, string> Saves)>();
        for (var i = 0; i < 2; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "salvage-bot-process-" + Guid.NewGuid().ToString("N"));
            try
            {
                var report = Path.Combine(data, "report.json");
                var (exit, output) = Salvage.Tests.Frame.GameProcess.Run("--headless", "--autoplay", "--seed", "5", "--frames", "2400", "--data-dir", data, "--report", report);
                Assert.True(exit == 0, output);
                Assert.Contains("[info] Seed: 5", output);
                var saves = Directory.GetFiles(data, "*.database").ToDictionary(Path.GetFileName, File.ReadAllText);
                runs.Add((File.ReadAllText(report), saves));
                // the report file holds the line the run printed last
                Assert.Contains(runs[i].Report.TrimEnd(), output);
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }

        Assert.Equal(runs[0].Report, runs[1].Report);
        Assert.Equal(runs[0].Saves.Keys.Order(), runs[1].Saves.Keys.Order());
        foreach (var save in runs[0].Saves) Assert.Equal(save.Value, runs[1].Saves[save.Key]);
    }
}
