using System.Numerics;
using Implementations.Frame;
using Implementations.Input;
using Implementations.Loading;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

/// <summary>The boot HUD's sound toggle, pressed through the input manager by a scripted finger, and the sound switch it drives.</summary>
public class SoundToggleTests
{
    /// <summary>The shipped boot scene on a 540x960 window with the game's sound switch over a recording device.</summary>
    private sealed class BootHud : IDisposable
    {
        public readonly HeadlessHost Host = HeadlessHost.WithTemporaryData(out _);
        public readonly RecordingDevice Device = new();
        public readonly MutableAudioDevice Switch;
        public readonly ScriptedPointerInput Pointer;
        public readonly SoundToggle Toggle;
        public readonly Joystick Joystick;

        public BootHud()
        {
            Screen.SetSize(540, 960);
            Switch = new MutableAudioDevice(Device);
            Host.Engine.AddSystem(new AudioSystem(Switch));
            AssetCatalog.Install(Host.Engine, ContentLibrary.Open());
            Pointer = ScriptedPointerInput.Install();
            var scene = Host.Scenes.LoadScene("scenes/Boot");
            Host.Step(2);
            // the first level opens behind a loading screen that covers the HUD; wait until it is gone
            var scope = Host.Scenes.DontDestroyOnLoadScene.RootObjects.Select(o => o.GetComponent<GameScope>()).Single(s => s != null);
            var loading = (LoadingManager)scope.Container.Resolve(typeof(LoadingManager));
            Assert.True(Host.StepUntil(() => Host.Scenes.LoadedScenes.Any(s => s.Name == "scenes/Level1") && !loading.LoadingScreen.IsShown, 600),
                "the first level is not open after 600 frames");
            Toggle = Find<SoundToggle>(scene);
            Joystick = Find<Joystick>(scene);
        }

        public Vector2 ToggleCentre => Toggle.GetComponent<RectTransform>().ScreenRect.Center;

        public Vector2 JoystickPoint => Joystick.GetComponent<RectTransform>().ScreenRect.Center;

        public void Play()
        {
            while (Pointer.Pending > 0) Host.Step();
            Host.Step(2);
        }

        private static T Find<T>(Scene scene) where T : Component
            => scene.RootObjects.Select(o => o.GetComponentInChildren<T>()).Single(c => c != null);

        public void Dispose() => Host.Dispose();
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
        Assert.True(hud.Switch.Muted);

        // a finger that wanders a little while pressing still clicks
        hud.Pointer.Press(hud.ToggleCentre).MoveTo(hud.ToggleCentre + new Vector2(3, -2)).Release();
        hud.Play();
        Assert.Equal("Sound: on", hud.Toggle.Label.Content);
        Assert.False(hud.Switch.Muted);
        Assert.Equal(new[] { false, true }, changes);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(true)]  // a drag that began on the joystick ends on the toggle
    [InlineData(false)] // a press on the toggle is dragged away and released off it
    public void A_drag_is_no_click(bool fromJoystick)
    {
        using var hud = new BootHud();
        var away = hud.ToggleCentre + new Vector2(0, -200);
        var (start, end) = fromJoystick ? (hud.JoystickPoint, hud.ToggleCentre) : (hud.ToggleCentre, away);
        var steered = false;
        hud.Joystick.OnDirectionChanged += direction => steered |= direction != Vector2.Zero;

        hud.Pointer.Press(start).DragTo(end, 6).Release();
        hud.Play();

        Assert.Equal(fromJoystick, steered);
        Assert.Equal("Sound: on", hud.Toggle.Label.Content);
        Assert.False(hud.Switch.Muted);
    }

    [Fact]
    public void The_switch_silences_playing_and_new_voices_and_gives_each_its_volume_back()
    {
        var device = new RecordingDevice();
        var sound = new MutableAudioDevice(device);
        var clip = new AudioClip("beep", 1f);
        var loud = sound.Start(clip, 0.8f, 1f);
        var quiet = sound.Start(clip, 0.3f, 1.2f);
        sound.Stop(quiet);

        sound.Muted = true;
        Assert.Equal(0f, device.Volumes[loud]);
        var muted = sound.Start(clip, 0.5f, 1f);
        Assert.Equal(0f, device.Volumes[muted]);
        sound.Set(loud, 0.6f, 1f);
        Assert.Equal(0f, device.Volumes[loud]);

        sound.Muted = false;
        Assert.Equal(0.6f, device.Volumes[loud]);
        Assert.Equal(0.5f, device.Volumes[muted]);
        // a stopped voice is not woken up
        Assert.Equal(0.3f, device.Volumes[quiet]);
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly Dictionary<int, float> Volumes = new();
        private int _next;

        public bool IsSilent => true;
        public AudioClip LoadClip(string key) => null;

        public int Start(AudioClip clip, float volume, float pitch)
        {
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
