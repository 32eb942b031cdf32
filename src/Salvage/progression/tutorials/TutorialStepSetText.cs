using Salvage.Platform;

namespace Implementations.Tutorials;

/// <summary>Shows a text on a label while the step is current; puts the old text back after it when asked to.</summary>
public class TutorialStepSetText : ITutorialStepBehavior
{
    private Text _textLabel;
    private string _text;
    private bool _autoReset;
    private string _previousText;

    public Text TextLabel { get => _textLabel; set => _textLabel = value; }

    public string Text { get => _text; set => _text = value; }

    public bool AutoReset { get => _autoReset; set => _autoReset = value; }

    public void Activate()
    {
        if (!_textLabel.Exists())
            return;
        _previousText = _textLabel.Content;
        _textLabel.Content = _text;
    }

    public void Deactivate()
    {
        if (_autoReset && _textLabel.Exists())
            _textLabel.Content = _previousText;
    }
}
