/*
 * Runs the game's boot through HeadlessHost.Run on a temporary data folder and checks what ends
 * the run: the frame count, a quit asked from a component, or the boot report. Run returns the
 * number of frames made, and the tests then expect the engine to be shut down already. The two
 * helper components are created and moved to the DontDestroyOnLoad scene before Run, so they live
 * through the scene loads and count frames from the first one.
 */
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

        // The release at frame 153 leaves seven frames before the count of 160 ends the run, so
        // the script is used up by then.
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

        // The quit comes in the fifth Update and that frame still counts, so the result is 5; 1000
        // is just an upper bound.
        Assert.Equal(5, frames);
        Assert.True(host.Engine.IsShutDown);
    }

    [Fact]
    public void A_boot_report_ends_the_run_on_the_frame_the_loading_screen_leaves_the_first_level()
    {
        using var log = Log.Capture();
        using var host = HeadlessHost.WithTemporaryData(out _);
        host.ReportBoot = true;
        var watcher = new SceneObject("watcher").AddComponent<LoadingWatcher>();
        host.Scenes.DontDestroyOnLoad(watcher.SceneObject);

        var frames = host.Run(new GameBoot(), 1000);

        // HiddenAtFrame starts at -1, so this fails if the event never came, before the frame
        // numbers are compared.
        Assert.True(watcher.HiddenAtFrame > 0, "the loading screen came and went");
        Assert.Equal(watcher.HiddenAtFrame, frames);
        var line = Assert.Single(log.Entries, e => e.Text.StartsWith("First gameplay frame ", StringComparison.Ordinal));
        Assert.Matches($@"^First gameplay frame {frames} at \d+ ms from process start$", line.Text);
        Assert.True(host.Engine.IsShutDown);
        Assert.Empty(log.Errors);
    }

    // counts frames and notes the one during which the level's loading screen was hidden
    private sealed class LoadingWatcher : Component
    {
        public int HiddenAtFrame = -1;
        private int _frame;
        private bool _subscribed;

        protected override void LateUpdate()
        {
            // Counts before the early return below, so counting goes on after the subscription.
            _frame++;
            if (_subscribed) return;
            // Looked up again each frame until a root carries a scope whose container is built;
            // roots without one are passed over.
            var scope = SceneObject.Scene?.RootObjects.Select(o => o.GetComponent<GameScope>()).FirstOrDefault(s => s?.Container != null);
            if (scope == null) return;
            var loading = (Implementations.Loading.LoadingManager)scope.Container.Resolve(typeof(Implementations.Loading.LoadingManager));
            // The handler reads _frame when the event fires, not when it subscribes. This frame's
            // LateUpdate has not counted yet, hence the + 1: after 200 counted frames, a hide
            // during the next one gives 201.
            loading.LoadingScreen.OnHidden += () => HiddenAtFrame = _frame + 1;
            _subscribed = true;
        }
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
