using BenchmarkDotNet.Running;

namespace Salvage.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Salvage.Bench -- --filter '*'` runs every benchmark;
/// pass a narrower filter (e.g. '*Routine*') to run one family.
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
