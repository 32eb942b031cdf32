using Implementations.Frame;
using Salvage.Platform;

namespace Salvage.Tests.Frame;

/// <summary>A whole run on the headless host, as `--headless --frames N [--replay FILE]` makes it.</summary>
public class HostRunTests
{
    [Fact]
    public void A_replayed_run_drives_the_pointer_from_the_script_and_reports_what_it_ended_in()
    {
        using var log = Log.Capture();
        using var host = HeadlessHost.WithTemporaryData(out var data);
        // a tap on the sound toggle (top right, window pixels from the top left) once the level is up
        var script = PointerScript.Parse("""
            [ { "frame": 150, "pressed": true, "x": 430, "y": 50 },
              { "frame": 153, "pressed": false, "x": 430, "y": 50 } ]
            """, "tap.json");

        var frames = host.Run(new GameBoot(), 160, script);

        Assert.Equal(160, frames);
        Assert.NotNull(host.Replay);
        Assert.Null(host.Pointer); // the script stands in for the host's own pointer
        Assert.True(host.Replay.IsFinished);
        var lines = log.Entries.Select(e => e.Text).ToArray();
        Assert.Contains("Sound toggle at frame 160: 'Sound: off'", lines);
        Assert.Contains("Joystick direction at frame 160: (0, 0)", lines);
        Assert.True(host.Engine.IsShutDown, "the run ends with the shutdown");
        Assert.True(File.Exists(Path.Combine(data, "Tokens.database")), "the shutdown wrote the pending saves");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_quit_asked_by_the_game_ends_the_run_before_the_count()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var quitter = new SceneObject("quitter").AddComponent<QuitAfter>();
        quitter.Frames = 5;
        host.Scenes.DontDestroyOnLoad(quitter.SceneObject); // the boot scene replaces the scene it stands in

        var frames = host.Run(new GameBoot(), 1000);

        Assert.Equal(5, frames);
        Assert.True(host.Engine.IsShutDown);
    }

    private sealed class QuitAfter : Component
    {
        public int Frames;
        private int _seen;

        protected override void Update()
        {
            if (++_seen == Frames) Application.Quit();
        }
    }
}
