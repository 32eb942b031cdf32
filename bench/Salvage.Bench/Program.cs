using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace Salvage.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Salvage.Bench -- --filter '*'` runs every benchmark;
/// pass a narrower filter (e.g. '*Routine*') to run one family. `render-frame-time` and
/// `render-showcase` are windowed commands (see RenderBench/RenderCommands); `heavy-wave [FRAMES] [ENEMIES]
/// [PROJECTILES] [scaling] [profile]` is the headless fight of 150 enemies and 300 projectiles (see
/// HeavyWave/HeavyWaveBench); `headline` prints the figures we quote, one line each; `balance [K]` plays the
/// bot through the levels with K seeds and prints a table per level (see Balance/BalanceBench). Plain
/// commands are listed in <see cref="Modes"/>.
/// </summary>
public static class Program
{
    /// <summary>Commands that are not BenchmarkDotNet runs, by their first argument; each gets the whole command line.</summary>
    public static readonly Dictionary<string, Func<string[], int>> Modes = new()
    {
        ["headline"] = Headline.Run,
        ["heavy-wave"] = args => HeavyWave.HeavyWaveBench.Run(Number(args, 1, 600), Number(args, 2, 150), Number(args, 3, 300), args.Contains("scaling"), args.Contains("profile"), args.Contains("allocations")),
        // the bot's runs through the levels, a table for tuning the content
        ["balance"] = args => Balance.BalanceBench.Run(Math.Max(1, Number(args, 1, 5)), Math.Max(1, Number(args, 2, 5)), Math.Max(1, Number(args, 3, 15))),
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && Modes.TryGetValue(args[0], out var mode)) return mode(args);
        // windowed render measurements are plain commands, not BenchmarkDotNet runs
        if (RenderBench.RenderCommands.TryRun(args, out var exitCode)) return exitCode;
        // medians (and ratios against each class's baseline) are the figures we report
        var config = DefaultConfig.Instance.AddColumn(StatisticColumn.Median);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        // a benchmark whose setup or cleanup threw has no figures; say so in the exit code instead of
        // ending with a table of NA as if the run were fine
        foreach (var summary in summaries)
        {
            if (summary.HasCriticalValidationErrors) return 1;
            foreach (var report in summary.Reports)
                if (!report.Success) return 1;
        }
        return 0;
    }

    private static int Number(string[] args, int index, int fallback)
        => args.Length > index && int.TryParse(args[index], out var value) && value >= 0 ? value : fallback;
}
