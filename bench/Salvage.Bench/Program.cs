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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
