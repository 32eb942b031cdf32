/*
 * Registers an upgrade station with the markers controller while at least one of its listed
 * upgrades can be bought. Construct stores the services, subscribes if the component is already
 * enabled and starts the delayed search for the controller. From then on a new controller, an
 * enable or a game event leads to Refresh, which decides the registration anew from the current
 * state. Disabling unregisters the target and drops the event handlers, so enabling has to refresh
 * and subscribe again.
 */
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
public class UpgradeMarkerTarget : ControllerMarkerTarget
{
    public const string BaseInventoryId = "Base";

    // Authored.
    protected List<string> _checkedUpgrades = new();
    // the inventory whose items pay for upgrades (the game's default inventory id)
    protected string _baseInventoryId = BaseInventoryId;

    private InventoriesManager _inventoriesManager;
    private UpgradeManager _upgradeManager;
    private LevelsManager _levelsManager;
    private bool _isConstructed;
    private bool _isSubscribed;
    private readonly Action _changed;
    private readonly Action<string, string, int> _itemChanged;

    public UpgradeMarkerTarget()
    {
        _changed = ChangedHandler;
        _itemChanged = ItemChangedHandler;
    }

    /// <summary>
    /// The services are stored before Subscribe because it skips null ones. A target not enabled
    /// yet is subscribed by OnEnable instead, which relies on _isConstructed.
    /// </summary>
    public void Construct(InventoriesManager inventoriesManager, UpgradeManager upgradeManager, LevelsManager levelsManager,
        DataManager dataManager)
    {
        _inventoriesManager = inventoriesManager;
        _upgradeManager = upgradeManager;
        _levelsManager = levelsManager;
        _isConstructed = true;
        if (IsActiveAndEnabled)
            Subscribe();
        FindController(dataManager);
    }

    /// <summary>
    /// The base class has already unregistered this target from the previous controller, so
    /// skipping Refresh under an inactive parent leaves it without a marker.
    /// </summary>
    protected override void ControllerChanged()
    {
        if (!IsAnyParentInactive())
            Refresh();
    }

    /// <summary>Registered while any checked upgrade is available, else not.</summary>
    public void Refresh()
    {
        var controller = CurrentMarkersController;
        if (!controller.Exists())
            return;
        // Repeating either call is harmless: Register ignores an id it already holds and
        // UnRegister one it does not.
        if (IsActiveAndEnabled && IsAnyAvailable())
            controller.Register(this);
        else
            controller.UnRegister(this);
    }

    /// <summary>
    /// One available upgrade is enough; an empty list or a missing manager gives false, which
    /// unregisters the target.
    /// </summary>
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
        // Events were not heard while disabled, so availability is checked afresh.
        if (CurrentMarkersController.Exists())
            Refresh();
        if (_isConstructed)
            Subscribe();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Subscribe()
    {
        // Construct and OnEnable can both get here; the flag keeps each handler attached once, so
        // that one Unsubscribe removes them all.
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
        // Only the paying inventory matters: with the default id, an item added to an inventory
        // called "Chest" changes nothing.
        if (inventoryId == _baseInventoryId && !IsAnyParentInactive())
            Refresh();
    }
}
