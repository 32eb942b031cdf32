/*
 * Turns the argument list into a settings object that only this class can fill. Parse walks the
 * list once from left to right, and Value takes the argument after an option that needs one. Rules
 * about combinations are checked after the walk, so options may come in any order, and a repeated
 * option with a value keeps the last one. A wrong argument or combination throws
 * ArgumentException, and no half-filled object is returned.
 */
namespace Salvage.Platform;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    public bool RealTime { get; private set; }
    /// <summary>
    /// Null without --frames; otherwise at least 1, since Parse refuses zero and negative numbers.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// When this is set, Parse guarantees that Frames is set too.
    /// </summary>
    public string ScreenshotPath { get; private set; }
    public string DataPath { get; private set; }
    public bool ValidateContent { get; private set; }
    public string SceneKey { get; private set; }
    public string ContentPath { get; private set; }
    public string ReplayPath { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ReportBoot { get; private set; }

    /// <summary>The run's seed; null: the run picks one and logs it.</summary>
    public int? Seed { get; private set; }
    public bool Autoplay { get; private set; }
    public string ReportPath { get; private set; }
    public string SamplesPath { get; private set; }
    public string TracePath { get; private set; }

    /// <summary>
    /// Parse does not read this text, so an option added to the switch has to be described here by
    /// hand.
    /// </summary>
    public const string Usage =
        "usage: salvage [--data-dir DIR] [--content DIR] [--scene KEY] [--headless [--realtime]] [--frames N] [--screenshot FILE.png] [--replay FILE] [--report-boot] [--autoplay] [--seed N] [--report FILE] [--samples FILE] [--trace FILE] [--validate-content]\n" +
        "  --data-dir DIR       keep saves and salvage.log in DIR instead of the platform's data folder\n" +
        "  --content DIR        read authored content from DIR (default: the content folder next to the game)\n" +
        "  --scene KEY          open one content scene (e.g. scenes/Showcase) instead of the game\n" +
        "  --headless           run without a window (needs --frames or --report-boot)\n" +
        "  --realtime           with --headless: keep to 60 frames per second of real time instead of running flat out\n" +
        "  --frames N           run N frames, then quit\n" +
        "  --screenshot FILE    write frame N as a PNG (with --frames N), then quit\n" +
        "  --replay FILE        drive the pointer from a recorded script (JSON steps by frame) instead of the mouse\n" +
        "  --report-boot        log the time from process start to the first gameplay frame (and where it went), then quit\n" +
        "  --autoplay           a bot plays: it steers the joystick and taps the screens as a player would\n" +
        "  --seed N             draw every random choice of the run from seed N (default: a picked seed, logged as \"Seed: N\")\n" +
        "  --report FILE        also write the run report (the JSON line a --frames or --autoplay run ends with) to FILE\n" +
        "  --samples FILE       append a JSON line per minute of game time to FILE: memory, pools, live objects\n" +
        "  --trace FILE         write a line per frame to FILE (level, bot, player, coins, enemies): diff two runs to find where they part\n" +
        "  --validate-content   load every content document, print every error, exit 1 on any";

    /// <summary>Parses the arguments; a wrong one throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // Value also advances i past the argument it takes, so the loop only lands on option
        // names.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless": options.Headless = true; break;
                case "--realtime": options.RealTime = true; break;
                case "--validate-content": options.ValidateContent = true; break;
                case "--report-boot": options.ReportBoot = true; break;
                // Only sets the flag: the remaining arguments are still parsed and the checks at
                // the end still run.
                case "--help": case "-h": options.ShowHelp = true; break;
                case "--frames":
                    var text = Value(args, ref i, arg);
                    // TryParse also fails on a number too large for an int, so 3000000000 gets the
                    // same message as plain text. A value of -5 gets past Value, which only stops
                    // at a double dash, and is refused here by the lower bound.
                    if (!int.TryParse(text, out var frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a positive whole number, not '{text}'");
                    options.Frames = frames;
                    break;
                case "--screenshot": options.ScreenshotPath = Value(args, ref i, arg); break;
                case "--data-dir": options.DataPath = Value(args, ref i, arg); break;
                case "--scene": options.SceneKey = Value(args, ref i, arg); break;
                case "--content": options.ContentPath = Value(args, ref i, arg); break;
                case "--replay": options.ReplayPath = Value(args, ref i, arg); break;
                case "--autoplay": options.Autoplay = true; break;
                case "--report": options.ReportPath = Value(args, ref i, arg); break;
                case "--samples": options.SamplesPath = Value(args, ref i, arg); break;
                case "--trace": options.TracePath = Value(args, ref i, arg); break;
                case "--seed":
                    // a negative seed reads as an option, so seeds are 0 or more
                    var seedText = Value(args, ref i, arg);
                    // NumberStyles.None accepts digits alone, without sign, spaces or separators,
                    // and the invariant culture makes a seed read the same on every machine. So 0
                    // and 2147483647 pass, while -5 and 2147483648 are refused.
                    if (!int.TryParse(seedText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seed))
                        throw new ArgumentException($"--seed needs a whole number from 0 to {int.MaxValue}, not '{seedText}'");
                    options.Seed = seed;
                    break;
                // A bare word that no option consumed also ends up here, because there are no
                // positional arguments.
                default: throw new ArgumentException($"unknown option '{arg}'");
            }
        }
        // Checked after the loop because --frames may follow --screenshot; without a frame count
        // there is no frame to capture.
        if (options.ScreenshotPath != null && options.Frames == null)
            throw new ArgumentException("--screenshot needs --frames N (the frame to capture)");
        // A run without a window needs something that ends it: a frame count, the boot report or
        // content validation. So --headless --validate-content passes, while --headless --seed 7
        // throws.
        if (options.Headless && options.Frames == null && !options.ValidateContent && !options.ReportBoot)
            throw new ArgumentException("--headless needs --frames N (or --report-boot)");
        if (options.Autoplay && options.ReplayPath != null)
            throw new ArgumentException("--autoplay and --replay both drive the pointer; give one of them");
        // Runs after all arguments are read, so --realtime --headless is as good as the reverse
        // order.
        if (options.RealTime && !options.Headless)
            throw new ArgumentException("--realtime is for --headless runs; a window keeps real time anyway");
        return options;
    }

    /// <summary>
    /// Returns the argument after the option at index i and leaves i on it, so the loop's own
    /// increment moves to the next option. With --frames 60 --headless and i at 0, it returns 60
    /// and leaves i at 1, and the loop goes on at 2.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        // A following option counts as a missing value, so --report --trace t.txt fails at
        // --report instead of writing a report to a file called --trace. The length test comes
        // first, to keep the index in range when the option is last.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{name} needs a value");
        var value = args[++i];
        // A quoted empty argument or one of only spaces still arrives as an argument, so it has to
        // be refused separately.
        if (string.IsNullOrWhiteSpace(value))
            throw new ArgumentException($"{name} needs a value, not an empty text");
        return value;
    }
}

/// <summary>A problem with what the user asked for (exit code 2), as opposed to a fault in the game.</summary>
public sealed class LaunchException : Exception
{
    public LaunchException(string message) : base(message) { }
}
