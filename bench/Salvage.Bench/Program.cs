using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace Salvage.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Salvage.Bench -- --filter '*'` runs every benchmark;
/// pass a narrower filter (e.g. '*Routine*') to run one family. `render-frame-time` and
/// `render-showcase` are windowed commands (see RenderBench/RenderCommands).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
}
