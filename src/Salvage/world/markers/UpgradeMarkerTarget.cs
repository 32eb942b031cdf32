using Implementations.Frame;
using Implementations.Inventories;
using Implementations.Levels;
using Implementations.Upgrades;
using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>
/// A marker target at an upgrade station: registered while one of its upgrades is available (affordable
/// and not at its end), looked at again on a level change, an upgrade, and items coming into or leaving
/// the inventory that pays for upgrades (<c>_baseInventoryId</c>, "Base" unless authored).
/// </summary>
public class UpgradeMarkerTarget : MarkerTarget
{
    public const int DelayFrameCount = 10;
    public const string BaseInventoryId = "Base";

    // Authored.
    protected string _markersControllerKey = "MarkersController";
    protected List<string> _checkedUpgrades = new();
    // the inventory whose items pay for upgrades (the game's default inventory id)
    protected string _baseInventoryId = BaseInventoryId;

    private InventoriesManager _inventoriesManager;
    private UpgradeManager _upgradeManager;
    private LevelsManager _levelsManager;
    private DataManager _dataManager;
    private MarkersController _currentMarkersController;
    private bool _isConstructed;
    private bool _isSubscribed;
    private Action<EngineObject> _controllerChanged;
    private readonly Action _changed;
    private readonly Action<string, string, int> _itemChanged;

    public UpgradeMarkerTarget()
    {
        _changed = ChangedHandler;
        _itemChanged = ItemChangedHandler;
    }

    public MarkersController CurrentMarkersController => _currentMarkersController;

    public void Construct(InventoriesManager inventoriesManager, UpgradeManager upgradeManager, LevelsManager levelsManager,
        DataManager dataManager)
    {
        _inventoriesManager = inventoriesManager;
        _upgradeManager = upgradeManager;
        _levelsManager = levelsManager;
        _dataManager = dataManager;
        _isConstructed = true;
        if (IsActiveAndEnabled)
            Subscribe();
        FetchController().Forget();
    }

    private async Task FetchController()
    {
        for (var i = 0; i < DelayFrameCount; i++)
            await Routines.NextFrame();
        if (!this.Exists() || _dataManager == null)
            return;
        _controllerChanged ??= ControllerChangedHandler;
        _dataManager.UnsubscribeToDataUpdates<MarkersController>(_markersControllerKey, _controllerChanged);
        ControllerChangedHandler(_dataManager.GetData<MarkersController>(_markersControllerKey, _controllerChanged));
    }

    private void ControllerChangedHandler(EngineObject data)
    {
        if (!this.Exists())
            return;
        if (_currentMarkersController.Exists())
            _currentMarkersController.UnRegister(this);
        _currentMarkersController = data as MarkersController;
        if (!IsAnyParentInactive())
            Refresh();
    }

    /// <summary>Registered while any checked upgrade is available, else not.</summary>
    public void Refresh()
    {
        if (!_currentMarkersController.Exists())
            return;
        if (IsActiveAndEnabled && IsAnyAvailable())
            _currentMarkersController.Register(this);
        else
            _currentMarkersController.UnRegister(this);
    }

    private bool IsAnyAvailable()
    {
        if (_upgradeManager == null || _checkedUpgrades == null)
            return false;
        for (var i = 0; i < _checkedUpgrades.Count; i++)
            if (_upgradeManager.IsUpgradeAvailable(_checkedUpgrades[i]))
                return true;
        return false;
    }

    protected override void OnEnable()
    {
        if (_currentMarkersController.Exists())
            Refresh();
        if (_isConstructed)
            Subscribe();
    }

    protected override void OnDisable()
    {
        if (_currentMarkersController.Exists())
            _currentMarkersController.UnRegister(this);
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_dataManager != null && _controllerChanged != null)
            _dataManager.UnsubscribeToDataUpdates<MarkersController>(_markersControllerKey, _controllerChanged);
    }

    private void Subscribe()
    {
        if (_isSubscribed || !SceneObject.ActiveInHierarchy)
            return;
        _isSubscribed = true;
        if (_levelsManager != null)
            _levelsManager.OnLevelChanged += _changed;
        if (_upgradeManager != null)
            _upgradeManager.OnUpgraded += _changed;
        if (_inventoriesManager != null)
        {
            _inventoriesManager.OnItemAdded += _itemChanged;
            _inventoriesManager.OnItemRemoved += _itemChanged;
        }
    }

    private void Unsubscribe()
    {
        if (!_isSubscribed)
            return;
        _isSubscribed = false;
        if (_levelsManager != null)
            _levelsManager.OnLevelChanged -= _changed;
        if (_upgradeManager != null)
            _upgradeManager.OnUpgraded -= _changed;
        if (_inventoriesManager != null)
        {
            _inventoriesManager.OnItemAdded -= _itemChanged;
            _inventoriesManager.OnItemRemoved -= _itemChanged;
        }
    }

    private void ChangedHandler()
    {
        if (!IsAnyParentInactive())
            Refresh();
    }

    private void ItemChangedHandler(string inventoryId, string itemId, int amount)
    {
        if (inventoryId == _baseInventoryId && !IsAnyParentInactive())
            Refresh();
    }
}
