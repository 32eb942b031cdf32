using Implementations.Input;
using Salvage.Platform;

namespace Implementations.UI.Pause;

/// <summary>One button of the pause menu: a click through the input manager, and a label the menu writes.</summary>
public class PauseMenuButton : Interactable
{
    private Text _label;

    public Text Label { get => _label; set => _label = value; }

    public void SetLabel(string text)
    {
        if (_label != null) _label.Content = text;
    }
}
