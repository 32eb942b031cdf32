using Implementations.Frame;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>
/// Entry point: reads the command line, then runs the game in a window or, with --headless, on the
/// headless host. Exit codes: 0 fine, 1 an error was logged in a --frames run or something failed,
/// 2 a bad command line. Each failure the player can cause ends in one line, not a stack trace.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine("salvage: " + error.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        if (options.ReportBoot)
        {
            BootTimeline.Enable();
            BootTimeline.Mark("main");
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // as early as can be: the methods recorded by the last start are compiled while this one starts
        if (!options.ValidateContent) StartupProfile.Begin(options.Headless);
        GameAssembly.Register();
        if (options.ValidateContent) return ValidateContent(options);

        try
        {
            return Run(options);
        }
        catch (LaunchException error)
        {
            Console.Error.WriteLine("salvage: " + error.Message);
            return 2;
        }
        catch (ContentException error)
        {
            // every error of the document is in the log above; one line says what it stopped
            Console.Error.WriteLine($"salvage: the game cannot start: {FirstLine(error.Message)}");
            return 1;
        }
        catch (HostException error)
        {
            Console.Error.WriteLine("salvage: " + error.Message);
            return 1;
        }
        catch (Exception error)
        {
            Log.Exception(error);
            return 1;
        }
    }

    private static int Run(LaunchOptions options)
    {
        var engineOptions = new EngineOptions { DataPath = ResolveDataPath(options) };
        if (options.Headless && options.ScreenshotPath != null)
            throw new LaunchException("--screenshot needs a window; it cannot be used with --headless");

        // a bad script, content folder or scene key fails before any window opens
        var replay = LoadReplay(options);
        var boot = new GameBoot(options.ContentPath, options.SceneKey)
        {
            RecordRun = options.Frames != null || options.Autoplay,
            ReportPath = options.ReportPath,
            SamplesPath = options.SamplesPath,
            TracePath = options.TracePath,
            Autoplay = options.Autoplay,
        };
        BootTimeline.Mark("content opened");

        GameHost host = options.Headless
            ? new HeadlessHost(engineOptions) { RealTime = options.RealTime }
            : new DesktopHost(engineOptions, options.ScreenshotPath, options.Frames, boot.Content);
        host.ReportBoot = options.ReportBoot;
        host.OnPlaying += StartupProfile.End;
        host.Seed = options.Seed;
        try
        {
            host.Run(boot, options.Frames, replay);
        }
        finally
        {
            // closes the log file too, so a log that could not be written is known below
            host.Dispose();
        }
        return ExitCode(options, host.Engine);
    }

    private static PointerScript LoadReplay(LaunchOptions options)
    {
        if (options.ReplayPath == null) return null;
        try
        {
            return PointerScript.Load(options.ReplayPath);
        }
        catch (PointerScriptException error)
        {
            throw new LaunchException("--replay: " + error.Message);
        }
    }

    /// <summary>Loads every content document and prints every error; 1 when there is any.</summary>
    private static int ValidateContent(LaunchOptions options)
    {
        var root = options.ContentPath ?? ContentLibrary.FindDefaultRoot();
        if (root == null)
        {
            Console.Error.WriteLine($"salvage: no '{ContentLibrary.DefaultFolderName}' folder above {AppContext.BaseDirectory}; pass --content DIR");
            return 2;
        }
        var errors = ContentValidator.ValidateAll(root);
        foreach (var error in errors) Console.Error.WriteLine(error);
        // the game's own checks warn without failing the content
        foreach (var warning in Implementations.Spawning.SpawnWeightsCheck.Check(root)) Console.Error.WriteLine("warning: " + warning);
        Console.WriteLine(errors.Count == 0 ? $"content in {root}: no errors" : $"content in {root}: {errors.Count} error(s)");
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>--data-dir wins; otherwise the platform's data folder. Made to exist up front so the log has a home.</summary>
    private static string ResolveDataPath(LaunchOptions options)
    {
        var given = options.DataPath ?? DataFolder.Default();
        try
        {
            var path = Path.GetFullPath(given);
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LaunchException($"the data folder '{given}' cannot be created: {error.Message}");
        }
    }

    // A run with a frame count is a test run: any logged error fails it. A log file that could not be
    // written fails every run: what the game had to say is lost.
    private static int ExitCode(LaunchOptions options, Engine engine)
        => (options.Frames != null && Log.ErrorCount > 0) || engine.LogFileFailure != null ? 1 : 0;

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }
}
