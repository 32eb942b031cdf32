using System.Globalization;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Upgrades;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// The HUD over a level: the weapon in hand (its icon and damage per second) and the button that
/// switches to the next weapon. It follows the registry's publications of the player ("Player Data
/// Id"), so after a death and respawn it shows and switches the live player's weapons; it listens
/// while it is shown (subscribed on enable, unsubscribed on disable) and refreshes after every upgrade.
/// </summary>
public class GameplayScreen : AbstractScreen
{
    public const string PlayerDataId = "Player Data Id";

    // Authored.
    protected Button _nextWeaponButton;
    protected Text _dpsText;
    protected Image _image;

    private UpgradeManager _upgradeManager;
    private DataManager _dataManager;
    private PlayerController _playerData;
    private bool _listening;
    private Button _buttonSubscribed;
    // a newer load (another player, another upgrade) makes the result of an older one stale
    private int _loadVersion;

    private readonly Action<EngineObject> _playerPublished;
    private readonly Action _upgraded;
    private readonly Action _nextPressed;

    public GameplayScreen()
    {
        _playerPublished = PlayerPublishedHandler;
        _upgraded = UpgradedHandler;
        _nextPressed = ButtonClick;
    }

    public Button NextWeaponButton { get => _nextWeaponButton; set => _nextWeaponButton = value; }

    public Text DpsText { get => _dpsText; set => _dpsText = value; }

    public Image Image { get => _image; set => _image = value; }

    /// <summary>The player whose weapons the screen shows.</summary>
    public PlayerController PlayerData => _playerData;

    public void Construct(UpgradeManager upgradeManager, DataManager dataManager)
    {
        _upgradeManager = upgradeManager;
        _dataManager = dataManager;
        // shown before its managers came (a template is built before it is injected): listen now
        if (IsActiveAndEnabled)
            StartListening();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_nextWeaponButton.Exists() && _buttonSubscribed == null)
        {
            _nextWeaponButton.OnPointerDown += _nextPressed;
            _buttonSubscribed = _nextWeaponButton;
        }
        StartListening();
    }

    private void StartListening()
    {
        if (_listening || _dataManager == null || _upgradeManager == null)
            return;
        _listening = true;
        _dataManager.SubscribeToDataUpdates<PlayerController>(PlayerDataId, _playerPublished);
        _upgradeManager.OnUpgraded += _upgraded;
        // whoever was published while the screen was hidden is the player now
        var live = _dataManager.GetData<PlayerController>(PlayerDataId);
        if (live.Exists())
            LoadPlayer(live).Forget();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_buttonSubscribed != null)
            _buttonSubscribed.OnPointerDown -= _nextPressed;
        _buttonSubscribed = null;
        if (!_listening)
            return;
        _listening = false;
        _loadVersion++;
        _dataManager.UnsubscribeToDataUpdates<PlayerController>(PlayerDataId, _playerPublished);
        _upgradeManager.OnUpgraded -= _upgraded;
    }

    protected override void OnDestroy()
    {
        if (_upgradeManager != null)
            _upgradeManager.OnUpgraded -= _upgraded;
        base.OnDestroy();
    }

    private void PlayerPublishedHandler(EngineObject value)
    {
        if (value is PlayerController player && player.Exists())
            LoadPlayer(player).Forget();
    }

    private async Task LoadPlayer(PlayerController player)
    {
        _playerData = player;
        await ShowCurrentWeapon(player, ++_loadVersion);
    }

    private async Task UpgradeWeapon()
    {
        var version = ++_loadVersion;
        // the player rebuilds its weapons on the same upgrade; let it start before asking for the one in hand
        await Routines.NextFrame();
        await ShowCurrentWeapon(Player(), version);
    }

    private void UpgradedHandler() => UpgradeWeapon().Forget();

    private async Task ShowCurrentWeapon(PlayerController player, int version)
    {
        if (!player.Exists() || version != _loadVersion)
            return;
        var weapon = await player.CurrentWeapon();
        if (version != _loadVersion || !this.Exists())
            return;
        ShowWeapon(weapon);
    }

    /// <summary>The next-weapon button: the live player takes its next weapon, and the screen shows it.</summary>
    public void ButtonClick()
    {
        var player = Player();
        if (!player.Exists())
            return;
        // a load still waiting for the weapons must not overwrite the weapon picked now
        _loadVersion++;
        ShowWeapon(player.NextWeapon());
    }

    private PlayerController Player()
    {
        if (!_playerData.Exists() && _dataManager != null)
            _playerData = _dataManager.GetData<PlayerController>(PlayerDataId);
        return _playerData;
    }

    private void ShowWeapon(IData weapon)
    {
        if (weapon is not IAttributable data)
            return;
        var damage = data.GetAttribute<StaticsTag, DamageAttribute>();
        if (damage != null && _dpsText.Exists())
            _dpsText.Content = damage.Value.ToString(CultureInfo.InvariantCulture) + " DPS";
        UiSprites.Show(_image, UiSprites.Sprite(data));
    }
}
