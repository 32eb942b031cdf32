using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>
/// Entry point: reads the command line, then runs the game in a window or, with --headless, on the
/// headless host. Exit codes: 0 fine, 1 an error was logged in a --frames run or something failed,
/// 2 a bad command line.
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

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        Implementations.Frame.GameAssembly.Register();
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

        // a bad script fails before any window opens
        var replay = LoadReplay(options);

        if (options.Headless)
        {
            using var host = new HeadlessHost(engineOptions);
            var game = new GameStart(host.Engine, options);
            if (replay != null) ReplayPointerInput.Install(host.Engine, replay);
            game.LoadFirstScene();
            host.Run(options.Frames ?? 1);
            if (replay != null) ReplayReport.Write(host.Engine, options.Frames ?? 1);
            host.Engine.Shutdown();
            return ExitCode(options);
        }

        using var engine = new Engine(engineOptions);
        var start = new GameStart(engine, options);
        new DesktopHost(engine, options, start, replay).Run();
        return ExitCode(options);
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
        var path = Path.GetFullPath(options.DataPath ?? DataFolder.Default());
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"the data folder '{path}' cannot be created: {error.Message}");
        }
        return path;
    }

    // A run with a frame count is a test run: any logged error fails it.
    private static int ExitCode(LaunchOptions options) => options.Frames != null && Log.ErrorCount > 0 ? 1 : 0;
}

/// <summary>A problem with what the user asked for (exit code 2), as opposed to a fault in the game.</summary>
public sealed class LaunchException : Exception
{
    public LaunchException(string message) : base(message) { }
}
