/*
 * Covers a pointer script from its JSON text to the samples the game receives. Parse and Load turn
 * text or a file into steps ordered by frame, or throw a PointerScriptException that names the
 * source. ReplayPointerInput then feeds the steps to the engine's PointerDevice as the host
 * advances, so the replay test steps a few frames at a time and looks at the slots in between.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Input;

/// <summary>The recorded pointer script: reading it (every mistake named by file and step) and replaying it frame by frame.</summary>
public class PointerScriptTests
{
    private const string Name = "fingers.json";

    [Fact]
    public void A_script_reads_pointer_and_axes_steps_with_slot_zero_by_default()
    {
        // The text opens with a comment line, which the parser has to accept, and two steps share
        // frame 3. The first step leaves out its slot and must get 0.
        var script = PointerScript.Parse("""
            // a tap, then steering
            [ { "frame": 3, "pressed": true, "x": 10, "y": 20.5 },
              { "frame": 3, "slot": 2, "pressed": false, "x": 1, "y": 2 },
              { "frame": 7, "axes": [0.5, -1] } ]
            """, Name);

        Assert.Equal(3, script.Steps.Count);
        Assert.Equal(7, script.LastFrame);
        var tap = script.Steps[0];
        Assert.False(tap.IsAxes);
        Assert.Equal((3, 0, true, new Vector2(10, 20.5f)), (tap.Frame, tap.Slot, tap.Pressed, tap.Position));
        Assert.Equal(2, script.Steps[1].Slot);
        Assert.True(script.Steps[2].IsAxes);
        Assert.Equal(new Vector2(0.5f, -1), script.Steps[2].Axes);
    }

    [Theory]
    [InlineData("""[ { "frame": 1, "pressed": true, "x": 1, "y": 2 """, "not valid JSON")]
    [InlineData("""{ "frame": 1 }""", "expected a list of steps")]
    [InlineData("""[ 5 ]""", "step 1 (line 1): expected an object")]
    [InlineData("""[ { "pressed": true, "x": 1, "y": 2 } ]""", "step 1 (line 1): 'frame' is missing")]
    [InlineData("""[ { "frame": 0, "pressed": true, "x": 1, "y": 2 } ]""", "step 1 (line 1): 'frame' must be 1 or more, not 0")]
    [InlineData("""[ { "frame": 2.5, "pressed": true, "x": 1, "y": 2 } ]""", "'frame' must be a whole number, found 2.5")]
    [InlineData("[ { \"frame\": 4, \"pressed\": true, \"x\": 1, \"y\": 2 },\n  { \"frame\": 3, \"pressed\": false, \"x\": 1, \"y\": 2 } ]",
        "step 2 (line 2): frame 3 comes after frame 4")]
    [InlineData("""[ { "frame": 1, "pressed": "yes", "x": 1, "y": 2 } ]""", "'pressed' must be true or false, found the text \"yes\"")]
    [InlineData("""[ { "frame": 1, "x": 1, "y": 2 } ]""", "'pressed' must be true or false, found nothing")]
    [InlineData("""[ { "frame": 1, "pressed": true, "y": 2 } ]""", "'x' is missing")]
    [InlineData("""[ { "frame": 1, "pressed": true, "x": 1, "y": null } ]""", "'y' must be a number, found null")]
    [InlineData("""[ { "frame": 1, "slot": 10, "pressed": true, "x": 1, "y": 2 } ]""", "'slot' must be 0 to 9, not 10")]
    [InlineData("""[ { "frame": 1, "pressed": true, "x": 1, "y": 2, "pressure": 1 } ]""", "unknown member 'pressure'")]
    [InlineData("""[ { "frame": 1, "axes": [1] } ]""", "'axes' must be two numbers [x, y], found a list of 1")]
    [InlineData("""[ { "frame": 1, "axes": [1, 0], "pressed": true } ]""", "either the axes or a pointer slot")]
    [InlineData("""[ ] [ ]""", "not valid JSON: Additional text")]
    public void A_bad_script_names_the_file_and_the_step(string json, string expected)
    {
        var error = Assert.Throws<PointerScriptException>(() => PointerScript.Parse(json, Name));

        // The expected texts are fragments, so the file name at the front is checked separately
        // for each row.
        Assert.StartsWith(Name + ": ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // A new GUID in the name makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), "no-such-replay-" + Guid.NewGuid().ToString("N") + ".json");

        var error = Assert.Throws<PointerScriptException>(() => PointerScript.Load(path));

        Assert.Contains($"'{path}' cannot be read", error.Message);
    }

    [Fact]
    public void The_replay_feeds_each_step_on_its_frame_flipped_to_y_up_and_holds_slots_and_axes()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        // The height matters for the flip: script y runs down from the top, so 900 becomes 960 -
        // 900 = 60, 880 becomes 80 and 960 becomes 0.
        Screen.SetSize(540, 960);
        var script = PointerScript.Parse("""
            [ { "frame": 2, "pressed": true, "x": 100, "y": 900 },
              { "frame": 3, "pressed": true, "x": 110, "y": 880 },
              { "frame": 3, "slot": 1, "pressed": true, "x": 5, "y": 960 },
              { "frame": 3, "axes": [0.3, 0.4] },
              { "frame": 6, "pressed": false, "x": 110, "y": 880 } ]
            """, Name);
        var replay = ReplayPointerInput.Install(host.Engine, script);
        var device = host.Engine.GetSystem<PointerDevice>();
        var samples = new List<string>();
        // Script frames count from 1, while Time.FrameCount is one behind when a sample arrives.
        // Adding 1 makes the logged number match the script.
        device.OnSample += (slot, sample) => samples.Add($"{Time.FrameCount + 1}:{slot} {sample}");

        // Frame 1 has no step, so nothing may be fed yet.
        host.Step();
        Assert.Empty(samples);

        // Runs frames 2 and 3. Slot 0 goes from (100, 60) to (110, 80), hence the delta of (10,
        // 20).
        host.Step(2);
        Assert.Equal(new PointerSample(true, new Vector2(110, 80), new Vector2(10, 20)), device.GetSlot(0));
        Assert.Equal(new Vector2(5, 0), device.GetSlot(1).Position);
        Assert.Equal(new Vector2(0.3f, 0.4f), device.JoystickAxes);

        // the fingers stay down without moving: one zero-delta sample each, then nothing until the release
        host.Step(2);
        Assert.True(device.GetSlot(0).Pressed);
        Assert.Equal(Vector2.Zero, device.GetSlot(0).Delta);
        Assert.False(replay.IsFinished);
        // This is frame 6, the last one in the script; the replay counts as finished once its step
        // has been fed.
        host.Step();
        Assert.True(replay.IsFinished);
        Assert.Equal(6, replay.Frame);
        Assert.False(device.GetSlot(0).Pressed);
        // The end of the script releases nothing: slot 1 has no release step and stays down, and
        // the axes keep their last value.
        Assert.True(device.GetSlot(1).Pressed);
        Assert.Equal(new Vector2(0.3f, 0.4f), device.JoystickAxes);
        // Slot 1 has no entry for frame 4 because its single sample already had a zero delta,
        // while slot 0 needs one to end its movement.
        Assert.Equal(new[]
        {
            "2:0 down at <100, 60> moved <0, 0>",
            "3:0 down at <110, 80> moved <10, 20>",
            "3:1 down at <5, 0> moved <0, 0>",
            "4:0 down at <110, 80> moved <0, 0>",
            "6:0 up at <110, 80> moved <0, 0>",
        }, samples);
    }
}
