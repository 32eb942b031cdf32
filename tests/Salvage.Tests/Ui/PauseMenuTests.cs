/*
 * Drives the pause menu from outside, through the engine's paused state and a scripted pointer,
 * and checks the clock, the audio system and the settings file. Each test boots its own
 * GameHarness and waits for the level before touching anything. Settings are followed through
 * Restart, after which objects in the scene are looked up afresh and the data path still leads to
 * the same settings file.
 */
using System.Numerics;
using Implementations.Frame;
using Implementations.UI;
using Implementations.UI.Pause;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

/// <summary>The shipped game paused and resumed, its pause menu clicked by a scripted finger, and the settings kept across a restart.</summary>
public class PauseMenuTests
{
    private static PauseMenu Menu(GameHarness game) => GameHarness.Find<PauseMenu>(game.Scene);

    private static Vector2 Centre(Component button) => button.GetComponent<RectTransform>().ScreenRect.Center;

    /// <summary>
    /// Click only scripts the pointer at the button's centre; Play runs that script, and the extra
    /// step gives the interface a frame to act on the release before the caller looks.
    /// </summary>
    private static void Click(GameHarness game, Component button)
    {
        game.Pointer.Click(Centre(button));
        game.Play();
        game.Host.Step();
    }

    [Fact]
    public void Pausing_stops_the_clock_shows_the_menu_and_raises_the_pause_notification_and_resume_undoes_it()
    {
        // The log is captured before the boot and, being declared first, is disposed after the
        // game, so it spans the game's whole life.
        using var log = Log.Capture();
        using var game = GameHarness.Boot();
        game.WaitForLevel();
        var menu = Menu(game);
        var notifications = 0;
        game.Resolve<GameManager>().OnApplicationPause += () => notifications++;
        Assert.False(menu.Panel.ActiveSelf);

        game.Host.Engine.SetPaused(true);
        game.Host.Step(5);
        Assert.True(menu.IsShown);
        Assert.True(menu.Panel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        // The host goes on stepping for 30 frames while the game's time must stand still, which
        // shows that the pause stops the clock and not the loop.
        var frozenAt = Time.CurrentTime;
        game.Host.Step(30);
        Assert.Equal(frozenAt, Time.CurrentTime);

        Click(game, menu.ResumeButton);
        Assert.False(game.Host.Engine.IsPaused);
        Assert.False(menu.Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, notifications); // pausing and resuming, as the window's focus raises them
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_click_on_the_menu_never_reaches_the_joystick_behind_it()
    {
        using var game = GameHarness.Boot();
        game.WaitForLevel();
        var joystick = GameHarness.Find<Implementations.Input.Joystick>(game.Scene);
        var steered = false;
        // The flag is only ever added to, so a single non-zero direction at any point of the drag
        // is enough to fail the test.
        joystick.OnDirectionChanged += direction => steered |= direction != Vector2.Zero;
        game.Host.Engine.SetPaused(true);
        game.Host.Step();

        var inJoystickArea = joystick.GetComponent<RectTransform>().ScreenRect.Center;
        // The drag starts in the middle of the joystick's own area, where it would steer if the
        // menu let it through. The game must also still be paused afterwards, so the gesture may
        // not have resumed it.
        game.Pointer.Press(inJoystickArea).DragTo(inJoystickArea + new Vector2(120, 80), 6).Release();
        game.Play();

        Assert.False(steered);
        Assert.True(game.Host.Engine.IsPaused);
    }

    [Fact]
    public void Sound_music_and_full_screen_switched_in_the_menu_are_kept_across_a_restart()
    {
        using var game = GameHarness.Boot();
        game.WaitForLevel();
        game.Host.Engine.SetPaused(true);
        game.Host.Step();
        var menu = Menu(game);

        Click(game, menu.SoundButton);
        Click(game, menu.MusicButton);
        Click(game, menu.FullScreenButton);
        Assert.Equal("Sound: off", menu.SoundButton.Label.Content);
        Assert.Equal("Music: off", menu.MusicButton.Label.Content);
        Assert.Equal("Full screen: on", menu.FullScreenButton.Label.Content);
        Assert.True(AudioSystem.Current.Muted);
        Assert.True(AudioSystem.Current.MusicMuted);

        // The three settings were switched from their starting values, so finding them unchanged
        // after the restart means they were read back and not just defaulted.
        game.Restart();

        Assert.True(AudioSystem.Current.Muted);
        Assert.True(AudioSystem.Current.MusicMuted);
        Assert.True(SettingsKeeper.Current.FullScreen);
        // the HUD's button shows the sound as the player left it
        Assert.Equal("Sound: off", GameHarness.Find<SoundToggle>(game.Scene).Label.Content);
        var saved = File.ReadAllText(SettingsFile.PathIn(game.DataPath));
        Assert.Contains("\"sound\": false", saved);
        // No temporary file may remain beside the settings once they are saved.
        Assert.False(File.Exists(SettingsFile.PathIn(game.DataPath) + ".tmp"));
    }

    [Fact]
    public void The_hud_sound_button_is_remembered_too_and_a_broken_settings_file_gives_the_defaults()
    {
        using var log = Log.Capture();
        using var game = GameHarness.Boot();
        game.WaitForLevel();
        var toggle = GameHarness.Find<SoundToggle>(game.Scene);
        game.Pointer.Click(toggle.GetComponent<RectTransform>().ScreenRect.Center);
        game.Play();
        // The file is read only after a second of game steps, which leaves time for the change to
        // be written.
        game.Host.StepMilliseconds(1000);
        Assert.Contains("\"sound\": false", File.ReadAllText(SettingsFile.PathIn(game.DataPath)));

        game.Restart();
        Assert.True(AudioSystem.Current.Muted);

        // The host is closed before the file is spoiled, so the running game cannot write good
        // settings over it. The sound was off until then; hearing it again shows the default, and
        // a warning must be logged.
        game.Host.Dispose();
        File.WriteAllText(SettingsFile.PathIn(game.DataPath), "{ not json");
        game.Restart();
        Assert.False(AudioSystem.Current.Muted);
        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Warning && entry.Text.Contains("settings"));
    }

    [Fact]
    public void Quit_in_the_menu_asks_the_frame_loop_to_end_as_closing_the_window_does()
    {
        using var game = GameHarness.Boot();
        game.WaitForLevel();
        game.Host.Engine.SetPaused(true);
        game.Host.Step();

        Click(game, Menu(game).QuitButton);

        // The click only raises a request, which the test can read because the host itself goes on
        // existing.
        Assert.True(game.Host.Engine.QuitRequested);
    }
}
