using Implementations.Input;
using Salvage.Platform;

namespace Implementations.UI.Pause;

/// <summary>
/// The pause menu. It follows the engine's pause state, whoever changed it (Escape, the gamepad's
/// Start button, the window losing focus): while paused the game's clock stands still (time scale 0,
/// the scale before is given back on resume) and the menu's panel covers the game, so no press
/// reaches the joystick or the HUD behind it. Its buttons: Resume, the sound and music switches of
/// the audio system, full screen (a wish the host follows) and Quit, which ends the game the way
/// closing the window does (pending saves are written).
/// </summary>
public class PauseMenu : Component
{
    private SceneObject _panel;
    private PauseMenuButton _resumeButton;
    private PauseMenuButton _soundButton;
    private PauseMenuButton _musicButton;
    private PauseMenuButton _fullScreenButton;
    private PauseMenuButton _quitButton;
    private Engine _engine;
    private float _timeScaleBefore = 1f;
    private bool _shown;

    public SceneObject Panel { get => _panel; set => _panel = value; }

    public bool IsShown => _shown;

    public PauseMenuButton ResumeButton => _resumeButton;
    public PauseMenuButton SoundButton => _soundButton;
    public PauseMenuButton MusicButton => _musicButton;
    public PauseMenuButton FullScreenButton => _fullScreenButton;
    public PauseMenuButton QuitButton => _quitButton;

    protected override void Awake()
    {
        Listen(_resumeButton, ResumeHandler);
        Listen(_soundButton, SoundHandler);
        Listen(_musicButton, MusicHandler);
        Listen(_fullScreenButton, FullScreenHandler);
        Listen(_quitButton, QuitHandler);
    }

    private static void Listen(PauseMenuButton button, Action handler)
    {
        if (button != null) button.OnPointerClick += handler;
    }

    protected override void OnEnable()
    {
        _engine = Engine.Current;
        if (_engine == null) return;
        _engine.OnPauseChanged += PauseChangedHandler;
        Show(_engine.IsPaused);
    }

    protected override void OnDisable()
    {
        if (_engine == null) return;
        _engine.OnPauseChanged -= PauseChangedHandler;
        Show(false);
        _engine = null;
    }

    protected override void Update()
    {
        // whatever sets the time scale while the menu is open (a hit's slow-down ending) is undone,
        // and given back on resume
        if (_shown && Time.TimeScale != 0f)
        {
            _timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        if (_shown) Refresh();
    }

    private void PauseChangedHandler(bool paused) => Show(paused);

    private void Show(bool paused)
    {
        if (paused == _shown) return;
        _shown = paused;
        if (paused)
        {
            _timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
            Refresh();
        }
        else Time.TimeScale = _timeScaleBefore;
        _panel?.SetActive(paused);
    }

    private void Refresh()
    {
        var audio = AudioSystem.Current;
        _resumeButton?.SetLabel("Resume");
        _soundButton?.SetLabel(audio == null || !audio.Muted ? "Sound: on" : "Sound: off");
        _musicButton?.SetLabel(audio == null || !audio.MusicMuted ? "Music: on" : "Music: off");
        _fullScreenButton?.SetLabel(SettingsKeeper.Current?.FullScreen == true ? "Full screen: on" : "Full screen: off");
        _quitButton?.SetLabel("Quit");
    }

    private void ResumeHandler() => _engine?.SetPaused(false);

    private void SoundHandler()
    {
        var audio = AudioSystem.Current;
        if (audio != null) audio.Muted = !audio.Muted;
        Refresh();
    }

    private void MusicHandler()
    {
        var audio = AudioSystem.Current;
        if (audio != null) audio.MusicMuted = !audio.MusicMuted;
        Refresh();
    }

    private void FullScreenHandler()
    {
        var settings = SettingsKeeper.Current;
        if (settings != null) settings.FullScreen = !settings.FullScreen;
        Refresh();
    }

    private void QuitHandler() => _engine?.Quit();
}
