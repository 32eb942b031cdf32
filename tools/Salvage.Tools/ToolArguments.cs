namespace Salvage.Tools;

/// <summary>The options after the tool's name: `--quick` and `--name value` pairs; a wrong one throws <see cref="UsageException"/>.</summary>
internal sealed class ToolArguments
{
    private readonly Dictionary<string, string> _values = new();

    public bool Quick { get; private set; }

    /// <summary>The seed given, else one from the clock (printed in the summary so a failure can be rerun).</summary>
    public int Seed { get; private set; }

    public static ToolArguments Parse(IReadOnlyList<string> args)
    {
        var options = new ToolArguments();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--quick")
            {
                options.Quick = true;
                continue;
            }
            if (!name.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unexpected '{name}'");
            if (i + 1 >= args.Count) throw new UsageException($"{name} needs a value");
            options._values[name] = args[++i];
        }
        options.Seed = options._values.TryGetValue("--seed", out var seed)
            ? Number("--seed", seed, min: int.MinValue)
            : Environment.TickCount & 0x7fffffff;
        return options;
    }

    public string Text(string name) => _values.TryGetValue(name, out var value) ? value : null;

    /// <summary>A count given by name, else the quick or the full default.</summary>
    public int Count(string name, int quick, int full)
        => _values.TryGetValue(name, out var text) ? Number(name, text, min: 0) : Quick ? quick : full;

    private static int Number(string name, string text, int min)
    {
        if (!int.TryParse(text, out var value) || value < min)
            throw new UsageException($"{name} needs a whole number{(min == 0 ? " of 0 or more" : "")}, not '{text}'");
        return value;
    }
}

/// <summary>A command line the tool cannot follow (exit code 2).</summary>
internal sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
