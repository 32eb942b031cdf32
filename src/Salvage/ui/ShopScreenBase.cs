using Salvage.Platform;

namespace Implementations.UI;

/// <summary>A shop's screen: its goods are authored inside it; the exit button hides it.</summary>
public abstract class ShopScreenBase : AbstractScreen
{
    // Authored.
    protected Button _exitButton;

    private UiManager _uiManager;
    private Button _subscribed;
    private readonly Action _exitPressed;

    protected ShopScreenBase()
    {
        _exitPressed = ButtonClick;
    }

    public Button ExitButton { get => _exitButton; set => _exitButton = value; }

    public void Construct(UiManager uiManager)
    {
        _uiManager = uiManager;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_exitButton.Exists() || _subscribed != null)
            return;
        _exitButton.OnPointerDown += _exitPressed;
        _subscribed = _exitButton;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_subscribed != null)
            _subscribed.OnPointerDown -= _exitPressed;
        _subscribed = null;
    }

    public void ButtonClick()
    {
        _uiManager?.HideUiElement(this);
    }
}

/// <summary>The armor shop's screen (the armor track's upgrade button).</summary>
public class ArmorShopScreen : ShopScreenBase
{
}

/// <summary>The weapon shop's screen (one upgrade button per gun).</summary>
public class WeaponShopScreen : ShopScreenBase
{
}
