/*
 * Prints the quoted performance figures for path search, navigation rebuilds, inventory saves and
 * game boot. Run calls the sections in turn; each prepares its own data, takes timed samples and
 * reports through Figure, or through Slot when there is no number to give. The in-process sections
 * time calls with Stopwatch, while the boot section launches the built game as a child process and
 * reads the time it prints. A failed heavy wave or boot turns the exit code to 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;
using Salvage.Platform;

namespace Salvage.Bench;

/// <summary>
/// `headline`: the figures we quote, one run, one line each as `name: value unit`. Medians come from
/// repeated samples taken in this same run. Slots whose measurement lives in another mode say so
/// instead of printing a number.
/// </summary>
public static class Headline
{
    /// <summary>
    /// The first start is dropped, so seven runs give six samples and the median is the mean of the
    /// middle two.
    /// </summary>
    private const int BootRuns = 7;

    /// <summary>
    /// args[0] is the mode's own name, so an optional section name is looked for in args[1].
    /// "paths" and "saves" run that section alone and return 0; other values fall through to the
    /// full run.
    /// </summary>
    public static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var failed = false;
        if (args.Length > 1 && args[1] == "paths")
        {
            PathQueries();
            return 0;
        }
        if (args.Length > 1 && args[1] == "saves")
        {
            InventoriesSave();
            return 0;
        }

        PathQueries();
        NavigationRebuilds();
        InventoriesSave();

        // the heavy wave has a mode of its own; its figures come here when it is part of this bench
        if (Program.Modes.TryGetValue("heavy-wave", out var heavyWave))
            failed |= heavyWave(new[] { "heavy-wave" }) != 0;
        else
        {
            Slot("heavy wave frame", "ms", "no heavy-wave mode in this bench");
            Slot("heavy wave allocation", "B per frame", "no heavy-wave mode in this bench");
            Slot("heavy wave scaling ratio", "x", "no heavy-wave mode in this bench");
        }

        // The |= operator does not short-circuit, so the windowed boot is still measured after a
        // headless failure.
        failed |= !Boot(headless: true);
        failed |= !Boot(headless: false);

        Slot("windowed frame ratio", "x", "not measured yet");
        Slot("engine CPU time", "ms per frame", "not measured yet");
        return failed ? 1 : 0;
    }

    /// <summary>
    /// Rounds to at most four decimals with a point whatever the machine's culture: 1.23456 prints
    /// as 1.2346. A median of no samples prints as NaN.
    /// </summary>
    public static void Figure(string name, double value, string unit)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####} {unit}"));

    private static void Slot(string name, string unit, string why) => Console.WriteLine($"{name}: - {unit} ({why})");

    // ---- paths ----

    private static void PathQueries()
    {
        var surface = new NavigationSurface(MazeLevel.Builder());
        MazeLevel.Points(surface, out var starts, out var ends);
        var path = new NavigationPath();
        // only the queries that need a search: two points that see each other are answered without one
        var searched = new List<int>();
        // Unreachable pairs are left out too, so each timed query has a route to find.
        for (int i = 0; i < MazeLevel.Queries; i++)
            if (!surface.HasLineOfSight(starts[i], ends[i]) && surface.IsReachable(starts[i], ends[i])) searched.Add(i);

        const int rounds = 5;
        var samples = new double[searched.Count * rounds];
        // Three untimed passes let the code get compiled and the reused path object grow before
        // the first sample.
        for (int warm = 0; warm < 3; warm++)
            foreach (var i in searched) surface.FindPath(starts[i], ends[i], path);
        // n runs on across the rounds, so each query fills five separate samples instead of
        // overwriting its own.
        for (int round = 0, n = 0; round < rounds; round++)
            foreach (var i in searched)
            {
                long begin = Stopwatch.GetTimestamp();
                surface.FindPath(starts[i], ends[i], path);
                samples[n++] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            }
        Figure("path query median (100x100 maze, searched queries)", Median(samples), "ms");

        // the same queries answered by A* over every cell, for the ratio
        for (int round = 0, n = 0; round < rounds; round++)
            foreach (var i in searched)
            {
                long begin = Stopwatch.GetTimestamp();
                surface.FindPathByCells(starts[i], ends[i], path);
                // Median has sorted this array in place, which does no harm: n starts again at 0
                // and every element is overwritten.
                samples[n++] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            }
        Figure("path query median by A* over every cell (same queries)", Median(samples), "ms");
    }

    private static void NavigationRebuilds()
    {
        var maze = new NavigationSurface(MazeLevel.Builder());
        Figure("navigation rebuild median (100x100 maze)", MedianOf(20, maze.Rebuild), "ms");

        // the shipped first level, booted as the game boots it, rebuilt as a room opening rebuilds it
        using var host = HeadlessHost.WithTemporaryData(out _);
        var boot = new GameBoot();
        host.Start(boot);
        // Steps the game until play begins, giving up after 2000. In that case the slot says why
        // and the exit code is not affected.
        if (!host.StepUntil(() => boot.IsPlaying(host.Engine), 2000))
        {
            Slot("navigation rebuild median (Level1)", "ms", "the level did not open");
            return;
        }
        var navigation = host.Engine.GetSystem<NavigationSystem>();
        var surface = navigation.Surface;
        Figure("navigation rebuild median (Level1, " + surface.Width + "x" + surface.Depth + " cells)", MedianOf(20, navigation.Rebuild), "ms");
    }

    // ---- saves ----

    private static void InventoriesSave()
    {
        // Builds 10 inventories of 20 items each and then times adding one piece to a single
        // stack, so each sample covers one small change against a map of 200 entries.
        using var host = HeadlessHost.WithTemporaryData(out _);
        var items = new ItemsConfig();
        for (int j = 0; j < 20; j++)
        {
            var definition = new ItemData();
            definition.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute("Item " + j));
            items.ItemsDatas.Add(definition);
        }
        var database = new DatabaseManager();
        database.Construct(new DatabaseConfig());
        var inventories = new InventoriesManager();
        inventories.Construct(new InventoriesConfig { InventoryDatabaseKey = "Inventories", InventoryDefaultId = "Inventory 0" },
            new ItemsManager(items), database);
        // Filling passes false as the last argument, and the timed calls pass true to ask for a
        // save. Amounts differ by position: inventory 3, item 7 starts with 307.
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 20; j++)
                inventories.AddItem("Inventory " + i, "Item " + j, i * 100 + j, false);

        // a pickup in a wave: one stack grows and the whole map is asked to be saved
        const int changes = 400;
        // Fifty unmeasured changes keep first-call costs out of both the times and the byte count.
        for (int i = 0; i < 50; i++) inventories.AddItem("Inventory 3", "Item 7", 1, true);
        var samples = new double[changes];
        // Read after the samples array is created, so that array is not counted. The counter
        // covers this thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < changes; i++)
        {
            long begin = Stopwatch.GetTimestamp();
            inventories.AddItem("Inventory 3", "Item 7", 1, true);
            samples[i] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        }
        // Taken before the figures are printed, since formatting them allocates as well.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Figure("inventories save text (10x20) median", Median(samples), "ms per change");
        Figure("inventories save text (10x20) allocation", allocated / (double)changes, "B per change");

    }

    // ---- boot ----

    private static readonly Regex BootLine = new(@"First gameplay frame (\d+) at (\d+) ms from process start");

    /// <summary>Starts the game several times with --report-boot and takes the median of its own figure.</summary>
    private static bool Boot(bool headless)
    {
        // Returns false when the game is not built or a start fails, which fails the whole run. A
        // machine that cannot show a window returns true, as that is a skip and not a failure.
        var name = headless ? "boot to first gameplay frame (headless)" : "boot to first gameplay frame (windowed)";
        var game = DesktopExecutable();
        if (game == null)
        {
            Slot(name, "ms", "Salvage.Desktop.dll not built");
            return false;
        }
        string wrapper = null;
        // Without a DISPLAY variable the windowed game is started through xvfb-run, which supplies
        // a virtual screen.
        if (!headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            wrapper = FindOnPath("xvfb-run");
            if (wrapper == null)
            {
                Slot(name, "ms", "no display and no xvfb-run");
                return true;
            }
        }
        var samples = new List<double>();
        for (int run = 0; run < BootRuns; run++)
        {
            // Each start gets a new data folder, so no run finds saves left by an earlier one.
            var data = Path.Combine(Path.GetTempPath(), "salvage-boot-" + Guid.NewGuid().ToString("N"));
            try
            {
                var start = new ProcessStartInfo(wrapper ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                // The server options after -s must stay one argument although they contain spaces.
                // "dotnet" comes last because it is the command the wrapper runs, with the game's
                // path following it.
                if (wrapper != null)
                    foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(arg);
                start.ArgumentList.Add(game);
                if (headless) start.ArgumentList.Add("--headless");
                foreach (var arg in new[] { "--report-boot", "--data-dir", data }) start.ArgumentList.Add(arg);
                using var process = Process.Start(start);
                // Standard error is drained in the background while standard output is read to its
                // end; otherwise a full error pipe could block the game and leave both processes
                // waiting.
                var errors = process.StandardError.ReadToEndAsync();
                var output = process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                var match = BootLine.Match(output);
                // One bad run ends the measurement without a figure, and the child's output goes
                // to the error stream.
                if (!match.Success || process.ExitCode != 0)
                {
                    Console.Error.WriteLine($"{name}: run {run} exited {process.ExitCode} without a boot line\n{output}{errors.Result}");
                    return false;
                }
                // the first start after a build also pays for cold files; keep it out of the median
                if (run > 0) samples.Add(double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            finally
            {
                // Clean-up is best effort: a folder that was never created or is still locked must
                // not hide the result.
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        Figure(name + $" median of {samples.Count}", Median(samples.ToArray()), "ms");
        return true;
    }

    /// <summary>The game as built beside this bench (same configuration), found from the repository root.</summary>
    private static string DesktopExecutable()
    {
        // The bench's own output path decides the configuration: a Release folder in it selects
        // the Release game, anything else Debug.
        var here = AppContext.BaseDirectory;
        var configuration = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
        {
            // Climbs from the output folder until the solution file marks the repository root. The
            // search ends there, with null if the game is missing.
            if (!File.Exists(Path.Combine(dir.FullName, "Salvage.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Salvage.Desktop", "bin", configuration, "net10.0", "Salvage.Desktop.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the file.
    /// </summary>
    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    // ---- statistics ----

    private static double MedianOf(int count, Action action)
    {
        // The first call is not timed, so one-off costs stay out of the samples.
        action();
        var samples = new double[count];
        for (int i = 0; i < count; i++)
        {
            long begin = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        }
        return Median(samples);
    }

    /// <summary>
    /// Sorts the caller's array in place. An even count averages the two middle values: 4, 1, 3, 2
    /// becomes 1, 2, 3, 4 and gives 2.5.
    /// </summary>
    private static double Median(double[] samples)
    {
        if (samples.Length == 0) return double.NaN;
        Array.Sort(samples);
        int mid = samples.Length / 2;
        return samples.Length % 2 == 1 ? samples[mid] : (samples[mid - 1] + samples[mid]) / 2;
    }
}
