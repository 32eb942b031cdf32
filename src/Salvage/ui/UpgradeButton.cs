using System.Globalization;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Levels;
using Implementations.Purchases;
using Implementations.Upgrades;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// A shop card for one upgrade track: it shows the track's next step (name, icon, damage or health,
/// price) and buys it on a click. Its look follows five states of its state machine: 1 can be bought,
/// 2 too dear, 3 locked until a later level (the icons show the step's inactive sprite), 4 selected
/// and 5 one of its siblings selected. A track with no further step hides its card.
/// </summary>
public class UpgradeButton : Button
{
    public const int StateAffordable = 1;
    public const int StateTooDear = 2;
    public const int StateLocked = 3;
    public const int StateSelected = 4;
    public const int StateDeselected = 5;

    // Authored.
    protected string _upgrateType;
    protected Text[] _priceTexts = Array.Empty<Text>();
    protected Text[] _nameTexts = Array.Empty<Text>();
    protected Text[] _dpsTexts = Array.Empty<Text>();
    protected Text[] _healthTexts = Array.Empty<Text>();
    protected Image[] _icons = Array.Empty<Image>();
    protected IUiVisualEffect _onUpgradedEffect;
    protected UiStateMachine _uiStateMachine;
    protected UpgradeButton[] _upgradeButtons = Array.Empty<UpgradeButton>();

    private UpgradeManager _upgradeManager;
    private LevelsManager _levelManager;
    private DataManager _dataManager;
    private PlayerController _playerData;
    private bool _isUpgrading;
    private bool _listening;

    private readonly Action _upgraded;
    private readonly Action _clicked;
    private readonly Action<EngineObject> _playerPublished;

    public UpgradeButton()
    {
        _upgraded = OnUpgradedHandler;
        _clicked = OnUpgradeClickHandler;
        _playerPublished = LoadPlayer;
    }

    public string UpgrateType { get => _upgrateType; set => _upgrateType = value; }

    public UiStateMachine UiStateMachine { get => _uiStateMachine; set => _uiStateMachine = value; }

    public IUiVisualEffect OnUpgradedEffect { get => _onUpgradedEffect; set => _onUpgradedEffect = value; }

    public UpgradeButton[] UpgradeButtons { get => _upgradeButtons; set => _upgradeButtons = value ?? Array.Empty<UpgradeButton>(); }

    /// <summary>The live player as the registry last published it.</summary>
    public PlayerController PlayerData => _playerData;

    public bool IsUpgrading => _isUpgrading;

    /// <summary>The state last given to the state machine (0 before the first).</summary>
    public int State { get; private set; }

    public void Construct(UpgradeManager upgradeManager, LevelsManager levelManager, DataManager dataManager)
    {
        _upgradeManager = upgradeManager;
        _levelManager = levelManager;
        _dataManager = dataManager;
        // every respawn publishes a new controller: follow the registry rather than keep the first one
        _playerData = dataManager.GetData<PlayerController>(GameplayScreen.PlayerDataId, _playerPublished);
        _onUpgradedEffect?.Initialize();
        // the card was enabled before its managers came (a template is built before it is injected)
        if (IsActiveAndEnabled)
            StartListening();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartListening();
    }

    private void StartListening()
    {
        _isUpgrading = false;
        SetIsInteractable(true);
        if (_upgradeManager == null || _listening)
            return;
        _listening = true;
        _upgradeManager.OnUpgraded += _upgraded;
        OnPointerClick += _clicked;
        LoadUIValues();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening)
            return;
        _listening = false;
        OnPointerClick -= _clicked;
        if (_upgradeManager != null)
            _upgradeManager.OnUpgraded -= _upgraded;
    }

    protected override void OnDestroy()
    {
        _dataManager?.UnsubscribeToDataUpdates<PlayerController>(GameplayScreen.PlayerDataId, _playerPublished);
        base.OnDestroy();
    }

    private void LoadPlayer(EngineObject value)
    {
        if (value is PlayerController player)
            _playerData = player;
    }

    private void OnUpgradedHandler()
    {
        if (!_isUpgrading)
            LoadUIValues();
    }

    private void OnUpgradeClickHandler() => Upgrade().Forget();

    private async Task Upgrade()
    {
        if (_isUpgrading || _upgradeManager == null)
            return;
        _isUpgrading = true;
        SetIsInteractable(false);
        try
        {
            if (!_upgradeManager.TryUpgrade(_upgrateType))
                return;
            if (_onUpgradedEffect != null)
                await _onUpgradedEffect.Execute();
            if (this.Exists())
                LoadUIValues();
        }
        finally
        {
            _isUpgrading = false;
            SetIsInteractable(true);
        }
    }

    /// <summary>Every sibling card goes to state 5, this one to state 4.</summary>
    public void OnSelectedClickHandler()
    {
        for (var i = 0; i < _upgradeButtons.Length; i++)
            if (_upgradeButtons[i].Exists())
                _upgradeButtons[i].SetState(StateDeselected);
        SetState(StateSelected);
    }

    /// <summary>Shows the track's next step, or hides the card when the track has none.</summary>
    public void LoadUIValues()
    {
        if (_upgradeManager?.GetNextUpgradeData(_upgrateType) is not IAttributable next)
        {
            SetActive(false);
            return;
        }

        if (next.GetAttribute<StaticsTag, PriceAttribute>()?.Price is ItemPrice price)
            SetTexts(_priceTexts, price.Amount.ConvertCurrencyAmount());
        var damage = next.GetAttribute<StaticsTag, DamageAttribute>();
        if (damage != null)
            SetTexts(_dpsTexts, damage.Value.ToString(CultureInfo.InvariantCulture) + " DPS");
        var name = next.GetAttribute<StaticsTag, NameAttribute>();
        if (name != null)
            SetTexts(_nameTexts, name.Value);
        var health = next.GetAttribute<StaticsTag, HealthAttribute>();
        if (health != null)
            SetTexts(_healthTexts, health.Value.ToString(CultureInfo.InvariantCulture) + " HP");
        SetIcons(UiSprites.Sprite(next));

        SetState(_upgradeManager.CanUpgrade(_upgrateType) ? StateAffordable : StateTooDear);

        var unlock = next.GetAttribute<StaticsTag, LevelUnlockAttribute>();
        if (unlock != null && _levelManager != null && unlock.Value > _levelManager.PassedLevels)
        {
            SetState(StateLocked);
            SetIcons(UiSprites.InactiveSprite(next));
        }
    }

    private void SetState(int state)
    {
        State = state;
        if (_uiStateMachine.Exists())
            _uiStateMachine.SetState(state);
    }

    private static void SetTexts(Text[] texts, string content)
    {
        for (var i = 0; i < texts.Length; i++)
            if (texts[i].Exists())
                texts[i].Content = content;
    }

    private void SetIcons(Sprite sprite)
    {
        if (sprite == null)
            return;
        for (var i = 0; i < _icons.Length; i++)
            UiSprites.Show(_icons[i], sprite);
    }
}
