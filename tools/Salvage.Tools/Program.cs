using Implementations.Frame;

namespace Salvage.Tools;

/// <summary>
/// The reliability tools that run the game in-process: `fuzz-input` (random pointer and steering input
/// while the game plays) and `fuzz-content` (mutated content against the validator and the game's start).
/// Each prints one summary line last and exits 1 on any fault, 2 on a bad command line.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Salvage.Tools fuzz-input [--quick] [--frames N] [--seed S]\n" +
        "       Salvage.Tools fuzz-content [--quick] [--mutations N] [--seed S] [--launches N] [--game PATH] [--content DIR]";

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        ToolArguments options;
        try
        {
            options = ToolArguments.Parse(args.Skip(1).ToArray());
        }
        catch (UsageException error)
        {
            Console.Error.WriteLine($"{args[0]}: {error.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        GameAssembly.Register();
        try
        {
            switch (args[0])
            {
                case "fuzz-input":
                    return new InputFuzz(options.Count("--frames", quick: 5_000, full: 100_000), options.Seed).Run();
                case "fuzz-content":
                    return new ContentFuzz(options).Run();
                default:
                    Console.Error.WriteLine($"unknown tool '{args[0]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (UsageException error)
        {
            Console.Error.WriteLine($"{args[0]}: {error.Message}");
            return 2;
        }
    }
}
