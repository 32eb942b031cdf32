using Implementations.Customizations;

namespace Implementations.UI;

/// <summary>
/// A button that chooses one option of a customization slot (the player's hat in the armor shop). A click
/// makes its option the slot's choice, which the customizations manager announces and saves; the button
/// shows itself selected while its option is the slot's choice, whoever made it.
/// </summary>
public class CustomizationOptionButton : Button
{
    // Authored.
    protected string _customizationDataId;
    protected string _customizationOptionDataId;

    private CustomizationsManager _customizationsManager;
    private bool _listening;
    private readonly Action _clicked;
    private readonly Action<string, string> _optionChanged;

    public CustomizationOptionButton()
    {
        _clicked = ClickHandler;
        _optionChanged = OptionChangedHandler;
    }

    public string CustomizationDataId { get => _customizationDataId; set => _customizationDataId = value; }

    public string CustomizationOptionDataId { get => _customizationOptionDataId; set => _customizationOptionDataId = value; }

    /// <summary>True while its option is the slot's choice (what the selected-state object shows).</summary>
    public bool IsChosen { get; private set; }

    public void Construct(CustomizationsManager customizationsManager)
    {
        _customizationsManager = customizationsManager;
        // a template is built and enabled before it is injected
        if (IsActiveAndEnabled)
            StartListening();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartListening();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening)
            return;
        _listening = false;
        OnPointerClick -= _clicked;
        _customizationsManager.OnCustomizationOptionChanged -= _optionChanged;
    }

    private void StartListening()
    {
        if (_customizationsManager == null || _listening)
            return;
        _listening = true;
        OnPointerClick += _clicked;
        _customizationsManager.OnCustomizationOptionChanged += _optionChanged;
        ShowChoice();
    }

    private void ClickHandler()
    {
        // choosing what is already chosen would only write the same save again
        if (_customizationsManager.GetCustomizationOptionId(_customizationDataId) != _customizationOptionDataId)
            _customizationsManager.SetCustomizationOption(_customizationDataId, _customizationOptionDataId);
    }

    private void OptionChangedHandler(string customizationDataId, string customizationOptionDataId)
    {
        if (customizationDataId == _customizationDataId)
            ShowChoice();
    }

    private void ShowChoice()
    {
        IsChosen = _customizationDataId != null
            && _customizationsManager.GetCustomizationOptionId(_customizationDataId) == _customizationOptionDataId;
        if (IsChosen)
            Select();
        else
            Deselect();
    }
}
