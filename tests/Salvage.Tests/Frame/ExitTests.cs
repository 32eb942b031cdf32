using System.Text.RegularExpressions;
using Implementations.Frame;
using Services.Analytics;

namespace Salvage.Tests.Frame;

/// <summary>How the real game process ends: on a quit signal with its saves written, and with one clear line and the documented code on the failures a player can cause.</summary>
public class ExitTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "salvage-exit-" + Guid.NewGuid().ToString("N"));

    public ExitTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;

    private static string[] Saves(string folder)
        => Directory.GetFiles(folder, "*" + DatabaseManager.Extension).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();

    [UnixTheory]
    [InlineData(GameProcess.SIGTERM, "SIGTERM")] // a logout, a service stop
    [InlineData(GameProcess.SIGHUP, "SIGHUP")]   // the terminal was closed
    public void A_quit_signal_inside_the_save_window_writes_every_pending_save_and_exits_0(int signal, string name)
    {
        var data = Folder("signalled");
        // frames keep to the clock, so the first saves wait 2 s after the start: time enough to signal
        using var game = GameProcess.Start("--headless", "--realtime", "--frames", "1000000", "--data-dir", data);
        var started = Path.Combine(data, LocalAnalyticsService.FileName);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(started) && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        Assert.True(File.Exists(started), "the level did not start:\n" + game.Output);
        // the managers have handed in their first saves, and none is written yet
        Assert.Empty(Saves(data));

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("Quitting on " + name, game.Output);
        var frames = int.Parse(Regex.Match(game.Output, @"(\d+) frames in").Groups[1].Value);

        // the same game quit normally after as many frames writes the same saves, byte for byte
        var expected = Folder("closed");
        using (var reference = GameHarness.Open(GameBoot.BootSceneKey, expected))
            reference.Host.Step(frames);
        Assert.NotEmpty(Saves(expected));
        Assert.Equal(Saves(expected), Saves(data));
        foreach (var save in Saves(expected))
            Assert.True(File.ReadAllBytes(Path.Combine(expected, save)).SequenceEqual(File.ReadAllBytes(Path.Combine(data, save))), $"{save} differs");
    }

    public static TheoryData<string, int, string> Failures => new()
    {
        // case, exit code, the one line that says why
        { "empty data folder", 2, "salvage: --data-dir needs a value, not an empty text" },
        { "broken boot scene", 1, "salvage: the game cannot start: scene 'scenes/Boot' did not load" },
        { "full disk under the log", 1, "could not be written: No space left on device" },
    };

    [UnixTheory]
    [MemberData(nameof(Failures))]
    public void A_failure_at_start_or_end_prints_one_clear_line_and_its_code_and_no_stack_trace(string failure, int code, string line)
    {
        var data = Folder("data");
        var args = new List<string> { "--headless", "--frames", "5", "--data-dir", data };
        switch (failure)
        {
            case "empty data folder":
                args[^1] = "";
                break;
            case "broken boot scene":
                var content = Folder("content");
                Directory.CreateDirectory(Path.Combine(content, "scenes"));
                File.WriteAllText(Path.Combine(content, "scenes", "Boot.json"), """{ "objects": [ { "components": [ { "$type": "NoSuchComponent" } ] } ] }""");
                args.AddRange(new[] { "--content", content });
                break;
            case "full disk under the log":
                File.CreateSymbolicLink(Path.Combine(data, "salvage.log"), "/dev/full");
                break;
        }

        var (exitCode, output) = GameProcess.Run(args.ToArray());

        Assert.True(code == exitCode, $"exit code {exitCode}, expected {code}:\n{output}");
        Assert.Contains(line, output);
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Exception", output);
        if (failure == "broken boot scene")
            Assert.Contains("scenes/Boot: $.objects[0].components[0].$type: unknown class 'NoSuchComponent'", output);
    }
}
