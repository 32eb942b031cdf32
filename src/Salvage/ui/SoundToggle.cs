using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// The HUD's sound button: a click (through the input manager, so a drag that began on the joystick
/// never counts) switches the sound off or on through the master mute of the current engine's
/// <see cref="AudioSystem"/> (a silent one when headless), and the label says which ("Sound: on" /
/// "Sound: off"); the background takes the on or off colour.
/// </summary>
public class SoundToggle : UiElement
{
    private Text _label;
    private Image _background;
    private string _onText = "Sound: on";
    private string _offText = "Sound: off";
    private Color _onColor = new(0.18f, 0.49f, 0.2f, 0.85f);
    private Color _offColor = new(0.45f, 0.16f, 0.16f, 0.85f);
    private bool _soundOn = true;

    public Text Label { get => _label; set => _label = value; }

    public Image Background { get => _background; set => _background = value; }

    public bool SoundOn => _soundOn;

    /// <summary>Raised after the sound was switched: true when it is on.</summary>
    public event Action<bool> OnSoundChanged;

    protected override void Awake()
    {
        base.Awake();
        OnPointerClick += ClickHandler;
        // the switch may already be off (another toggle, a previous scene): show what is heard
        var audio = AudioSystem.Current;
        if (audio != null) _soundOn = !audio.Muted;
        Refresh();
    }

    private void ClickHandler() => SetSoundOn(!_soundOn);

    public void SetSoundOn(bool on)
    {
        if (on == _soundOn) return;
        _soundOn = on;
        var audio = AudioSystem.Current;
        if (audio != null) audio.Muted = !on;
        Refresh();
        OnSoundChanged?.Invoke(on);
    }

    private void Refresh()
    {
        if (_label != null) _label.Content = _soundOn ? _onText : _offText;
        if (_background != null) _background.Color = _soundOn ? _onColor : _offColor;
    }
}
