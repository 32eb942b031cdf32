using System.Globalization;
using Implementations.Frame;
using Salvage.Platform;

namespace Salvage.Bench.Balance;

/// <summary>
/// `balance [K] [LEVELS] [MINUTES]` (defaults 5, 5, 15): the bot plays the shipped game headless from a new
/// game with seeds 1..K until it has passed LEVELS levels or MINUTES of game time per level have gone.
/// Prints one table row per level: how many runs cleared it, and over those the medians of the time to
/// clear, the player's deaths, the coins earned and spent and the upgrades bought. A level no run
/// cleared shows what the runs did on it until the time ran out.
/// </summary>
public static class BalanceBench
{
    private const int FramesPerMinute = 60 * 60;

    private sealed class Attempt
    {
        public readonly List<LevelRecord> Passed = new();
        public LevelRecord Unfinished;
        public int Errors;
    }

    public static int Run(int runs, int levels, int minutesPerLevel)
    {
        Console.WriteLine($"balance: {runs} bot run(s), seeds 1-{runs}, up to {levels} level(s), at most {minutesPerLevel} min of game time per level");
        var attempts = new List<Attempt>();
        for (var seed = 1; seed <= runs; seed++)
        {
            var attempt = Play(seed, levels, minutesPerLevel);
            attempts.Add(attempt);
            Console.WriteLine($"  seed {seed}: passed {attempt.Passed.Count} level(s), {attempt.Errors} error(s) logged");
        }
        Print(attempts, levels);
        return attempts.Any(a => a.Errors > 0) ? 1 : 0;
    }

    private static Attempt Play(int seed, int levels, int minutesPerLevel)
    {
        var quiet = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        var errors = Log.ErrorCount;
        var attempt = new Attempt();
        try
        {
            using var host = HeadlessHost.WithTemporaryData(out _);
            host.Seed = seed;
            var boot = new GameBoot { RecordRun = true, Autoplay = true };
            host.Start(boot);
            var recorder = host.Engine.GetSystem<RunRecorder>();
            var limit = levels * minutesPerLevel * FramesPerMinute;
            var frames = 0;
            // a level that takes longer than its minutes ends the run: the levels after it are not reached
            while (frames < limit && recorder.Report.Levels.Count < levels && recorder.CurrentLevel.Seconds < minutesPerLevel * 60)
            {
                host.Step();
                frames++;
            }
            recorder.Finish(frames);
            attempt.Passed.AddRange(recorder.Report.Levels);
            if (attempt.Passed.Count < levels) attempt.Unfinished = recorder.CurrentLevel;
        }
        finally
        {
            attempt.Errors = Log.ErrorCount - errors;
            Log.ConsoleEnabled = quiet;
        }
        return attempt;
    }

    private static void Print(List<Attempt> attempts, int levels)
    {
        Console.WriteLine();
        Console.WriteLine("| level | cleared | time to clear (s) | deaths | coins earned | coins spent | upgrades bought |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (var level = 1; level <= levels; level++)
        {
            var cleared = attempts.Select(a => a.Passed.FirstOrDefault(r => r.Level == level)).Where(r => r != null).ToList();
            if (cleared.Count > 0)
            {
                Console.WriteLine($"| {level} | {cleared.Count}/{attempts.Count} | {Median(cleared, r => r.Seconds)} | {Median(cleared, r => r.Deaths)} | {Median(cleared, r => r.CoinsEarned)} | {Median(cleared, r => r.CoinsSpent)} | {Median(cleared, r => r.UpgradesBought)} |");
                continue;
            }
            var stuck = attempts.Select(a => a.Unfinished).Where(r => r != null && r.Level == level).ToList();
            if (stuck.Count == 0)
            {
                Console.WriteLine($"| {level} | 0/{attempts.Count} | not reached | | | | |");
                continue;
            }
            Console.WriteLine($"| {level} | 0/{attempts.Count} | not cleared in {Median(stuck, r => r.Seconds)} | {Median(stuck, r => r.Deaths)} | {Median(stuck, r => r.CoinsEarned)} | {Median(stuck, r => r.CoinsSpent)} | {Median(stuck, r => r.UpgradesBought)} |");
        }
    }

    private static string Median(List<LevelRecord> records, Func<LevelRecord, double> value)
    {
        var sorted = records.Select(value).OrderBy(v => v).ToList();
        var middle = sorted.Count / 2;
        var median = sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        return median.ToString("0.#", CultureInfo.InvariantCulture);
    }
}
