using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace Salvage.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Salvage.Bench -- --filter '*'` runs every benchmark;
/// pass a narrower filter (e.g. '*Routine*') to run one family. `render-frame-time` and
/// `render-showcase` are windowed commands (see RenderBench/RenderCommands); `heavy-wave [FRAMES]` is the
/// headless fight of 150 enemies and 300 projectiles (see HeavyWave/HeavyWaveBench).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // windowed render measurements are plain commands, not BenchmarkDotNet runs
        if (RenderBench.RenderCommands.TryRun(args, out var exitCode)) return exitCode;
        // the headless fight is a plain command too
        if (args.Length > 0 && args[0] == "heavy-wave")
            return HeavyWave.HeavyWaveBench.Run(Number(args, 1, 600), Number(args, 2, 150), Number(args, 3, 300), args.Contains("bones-off"));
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
