using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// A UI button (its pointer events are the <see cref="Input.Interactable"/> ones) that can be shown as
/// selected: <see cref="Select"/> shows the selected-state object, <see cref="Deselect"/> hides it.
/// Neither changes the authored <see cref="IsSelected"/> flag, which only reports how it was authored.
/// </summary>
public class Button : UiElement
{
    // Authored.
    protected SceneObject _selectedStateObject;
    protected bool _isSelected;

    public SceneObject SelectedStateObject { get => _selectedStateObject; set => _selectedStateObject = value; }

    public bool IsSelected => _isSelected;

    public event Action<Button> OnSelected;

    public event Action<Button> OnDeselected;

    public void Select()
    {
        if (_selectedStateObject.Exists())
            _selectedStateObject.SetActive(true);
        OnSelected?.Invoke(this);
    }

    public void Deselect()
    {
        if (_selectedStateObject.Exists())
            _selectedStateObject.SetActive(false);
        OnDeselected?.Invoke(this);
    }
}
