/*
 * Tests the path from a finger press over the sound toggle to the master mute and on to the
 * volumes an audio device receives. BootHud starts the whole game for the click and drag tests;
 * the mute test drives an AudioSystem directly, and the last test builds toggles on a bare
 * headless host. RecordingDevice stands at the end of the path and keeps the last volume per
 * voice, which the mute test reads. Pointer gestures are only queued by a test, and Play steps
 * frames until they have been consumed.
 */
using System.Numerics;
using Implementations.Input;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

/// <summary>The boot HUD's sound toggle, pressed through the input manager by a scripted finger, and the master mute it drives.</summary>
public class SoundToggleTests
{
    /// <summary>The shipped boot scene on a 540x960 window with the audio system over a recording device.</summary>
    private sealed class BootHud : IDisposable
    {
        public readonly GameHarness Game;
        public readonly HeadlessHost Host;
        public readonly RecordingDevice Device = new();
        public readonly AudioSystem Audio;
        public readonly ScriptedPointerInput Pointer;
        public readonly SoundToggle Toggle;
        public readonly Joystick Joystick;

        public BootHud()
        {
            Audio = new AudioSystem(Device);
            // The audio system joins the engine before the game starts, so the toggle finds the
            // recording device's system from its first frame.
            Game = GameHarness.Boot(beforeStart: host => host.Engine.AddSystem(Audio));
            Host = Game.Host;
            Pointer = Game.Pointer;
            // the first level opens behind a loading screen that covers the HUD; wait until it is gone
            Game.WaitForLevel();
            Toggle = GameHarness.Find<SoundToggle>(Game.Scene);
            Joystick = GameHarness.Find<Joystick>(Game.Scene);
        }

        /// <summary>
        /// Computed on each read from the current layout rather than stored, so a gesture aims at
        /// where the toggle is now.
        /// </summary>
        public Vector2 ToggleCentre => Toggle.GetComponent<RectTransform>().ScreenRect.Center;

        public Vector2 JoystickPoint => Joystick.GetComponent<RectTransform>().ScreenRect.Center;

        /// <summary>
        /// Runs one frame at a time while scripted pointer steps are pending, then two frames more
        /// so that the effects of the last step are in place before a test asserts.
        /// </summary>
        public void Play()
        {
            while (Pointer.Pending > 0) Host.Step();
            Host.Step(2);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_click_on_the_toggle_switches_the_sound_off_and_a_second_one_on_again()
    {
        using var log = Log.Capture();
        using var hud = new BootHud();
        var changes = new List<bool>();
        hud.Toggle.OnSoundChanged += changes.Add;
        Assert.Equal("Sound: on", hud.Toggle.Label.Content);

        hud.Pointer.Press(hud.ToggleCentre).Release();
        hud.Play();
        Assert.Equal("Sound: off", hud.Toggle.Label.Content);
        Assert.True(hud.Audio.Muted);

        // a finger that wanders a little while pressing still clicks
        hud.Pointer.Press(hud.ToggleCentre).MoveTo(hud.ToggleCentre + new Vector2(3, -2)).Release();
        hud.Play();
        Assert.Equal("Sound: on", hud.Toggle.Label.Content);
        Assert.False(hud.Audio.Muted);
        // The event carries the new state, sound on or off, and came once per click: false for the
        // first, true for the second.
        Assert.Equal(new[] { false, true }, changes);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Clicks_whose_press_and_release_come_in_one_frame_switch_the_toggle_every_time()
    {
        using var hud = new BootHud();
        for (var i = 1; i <= 10; i++)
        {
            hud.Pointer.Click(hud.ToggleCentre);
            hud.Play();
            // The sound starts on, so odd clicks leave it off and even ones on: click 1 gives off,
            // click 2 on, click 10 on. One lost or doubled click would break the alternation.
            Assert.Equal(i % 2 == 1 ? "Sound: off" : "Sound: on", hud.Toggle.Label.Content);
        }
    }

    [Theory]
    [InlineData(true)]  // a drag that began on the joystick ends on the toggle
    [InlineData(false)] // a press on the toggle is dragged away and released off it
    public void A_drag_is_no_click(bool fromJoystick)
    {
        using var hud = new BootHud();
        var away = hud.ToggleCentre + new Vector2(0, -200);
        var (start, end) = fromJoystick ? (hud.JoystickPoint, hud.ToggleCentre) : (hud.ToggleCentre, away);
        // Latches once the joystick reports a non-zero direction, so a return to zero on release
        // does not erase it. It proves that the drag from the joystick really steered, and that
        // the one from the toggle did not.
        var steered = false;
        hud.Joystick.OnDirectionChanged += direction => steered |= direction != Vector2.Zero;

        hud.Pointer.Press(start).DragTo(end, 6).Release();
        hud.Play();

        Assert.Equal(fromJoystick, steered);
        Assert.Equal("Sound: on", hud.Toggle.Label.Content);
        Assert.False(hud.Audio.Muted);
    }

    [Fact]
    public void The_mute_silences_playing_and_new_voices_and_gives_each_its_volume_back()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var device = new RecordingDevice();
        var audio = new AudioSystem(device);
        host.Engine.AddSystem(audio);
        var clip = new AudioClip("beep", 10f);
        AudioSource Source(float volume)
        {
            var source = new SceneObject("speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = volume;
            return source;
        }
        var loud = Source(0.8f);
        var quiet = Source(0.3f);
        var hushed = Source(0.7f);
        var paused = Source(0.4f);
        // The device numbers voices from 0 in the order of Start calls, so the indices asserted
        // below depend on this order of Play calls.
        loud.Play();    // voice 0
        quiet.Play();   // voice 1
        hushed.Play();  // voice 2
        paused.Play();  // voice 3
        // These three steps come before the master mute, so that it meets a stopped, a self-muted
        // and a paused voice besides the playing one.
        quiet.Stop();
        hushed.Mute = true;
        paused.Pause();

        audio.Muted = true;
        Assert.Equal(0f, device.Volumes[0]);
        Assert.Equal(0f, device.Volumes[3]);
        var late = Source(0.5f);
        late.Play();    // voice 4
        Assert.Equal(0f, device.Volumes[4]);
        // A volume set under the mute must not reach the device yet, but must be remembered: voice
        // 0 comes back at 0.6, not at its earlier 0.8.
        loud.Volume = 0.6f;
        Assert.Equal(0f, device.Volumes[0]);
        host.Step(3);
        Assert.True(loud.IsPlaying, "a muted sound keeps playing, only unheard");

        audio.Muted = false;
        Assert.Equal(0.6f, device.Volumes[0]);
        Assert.Equal(0.5f, device.Volumes[4]);
        Assert.Equal(0.4f, device.Volumes[3]);
        // a source's own mute still holds, and a stopped voice is not woken up
        Assert.Equal(0f, device.Volumes[2]);
        // Voice 1 stopped before the mute, and its entry still reads the 0.3 written when it
        // started, since Stop leaves the table alone.
        Assert.Equal(0.3f, device.Volumes[1]);
    }

    [Fact]
    public void Headless_the_toggle_mutes_the_silent_audio_system()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        // The object starts inactive so that the component is in place before activation, the
        // moment from which the toggle takes up its state.
        var holder = new SceneObject("toggle", null, active: false);
        var toggle = holder.AddComponent<SoundToggle>();
        holder.SetActive(true);

        toggle.SetSoundOn(false);

        Assert.True(AudioSystem.Current.Muted);
        Assert.True(AudioSystem.Current.Device.IsSilent);
        // a toggle made later shows the sound as it is
        var second = new SceneObject("second", null, active: false).AddComponent<SoundToggle>();
        second.SceneObject.SetActive(true);
        Assert.False(second.SoundOn);
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly Dictionary<int, float> Volumes = new();
        private int _next;

        public bool IsSilent => true;
        public AudioClip LoadClip(string key) => null;

        public int Start(AudioClip clip, float volume, float pitch)
        {
            // Stores under the current number and only then counts up, so the first voice is 0 and
            // the second 1. Numbers are not reused after a stop.
            Volumes[_next] = volume;
            return _next++;
        }

        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Set(int voice, float volume, float pitch) => Volumes[voice] = volume;
        public void Dispose() { }
    }
}
