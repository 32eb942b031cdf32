using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Levels;
using Implementations.Purchases;
using Newtonsoft.Json;
using Salvage.Platform;
using Salvage.Platform.Container;
using Services.Purchases;

namespace Implementations.Upgrades;

/// <summary>
/// Owns the current step of every upgrade track (track key -> step id, stored with "$type" on every
/// object) and buys the next step with its item price. A track moves forward one step per purchase and
/// never back. Refusals are silent false results.
/// </summary>
public class UpgradeManager : IInitializable
{
    private readonly Dictionary<string, string> _upgrades = new();
    private readonly JsonSerializerSettings _upgradesJsonSerializerSettings;
    private UpgradeConfig _upgradeConfig;
    private DatabaseManager _databaseManager;
    private PurchasesManager _purchasesManager;
    private InventoriesManager _inventoriesManager;
    private LevelsManager _levelsManager;

    public UpgradeManager()
    {
        _upgradesJsonSerializerSettings = JsonSettings.AllTypes();
    }

    /// <summary>Raised after each bought step.</summary>
    public event Action OnUpgraded;

    public void Construct(UpgradeConfig upgradeConfig, DatabaseManager databaseManager, PurchasesManager purchasesManager,
        InventoriesManager inventoriesManager, LevelsManager levelsManager)
    {
        _upgradeConfig = upgradeConfig;
        _databaseManager = databaseManager;
        _purchasesManager = purchasesManager;
        _inventoriesManager = inventoriesManager;
        _levelsManager = levelsManager;
    }

    public void Initialize()
    {
        // The "$type" written with the map is not needed to read it back. An unreadable save is kept
        // aside by the store and the tracks start over from their starting steps.
        if (_databaseManager.Load(_upgradeConfig.UpgradeDatabaseKey, null, out Dictionary<string, string> stored) != DatabaseLoad.Loaded)
        {
            ApplyStartingUpgrades();
            return;
        }
        // A stored null leaves every track without a current step.
        if (stored == null)
            return;
        foreach (var pair in stored)
            _upgrades[pair.Key] = pair.Value;
    }

    /// <summary>The track's current step; its first step when it has none or the stored one is gone.</summary>
    public IData GetUpgradeData(string key)
    {
        return _upgradeConfig.GetUpgradeDatas(key, CurrentId(key) ?? string.Empty);
    }

    /// <summary>The step after the current one; null at the last step or when the track has no current step.</summary>
    public IData GetNextUpgradeData(string key)
    {
        var id = CurrentId(key);
        return id == null ? null : _upgradeConfig.GetNextUpgradeDatas(key, id);
    }

    /// <summary>Whether the next step's price is held. The level unlock is not consulted.</summary>
    public bool CanUpgrade(string key)
    {
        var price = PriceOf(GetNextUpgradeData(key));
        return price != null && CanPurchase(price);
    }

    /// <summary>True for an item price whose item the base inventory holds at least that many of.</summary>
    public bool CanPurchase(IPrice price)
    {
        if (price is not ItemPrice itemPrice)
            return false;
        var item = _inventoriesManager.GetItem(itemPrice.ItemDataId);
        return item != null && item.Amount >= itemPrice.Amount;
    }

    /// <summary>Whether the next step may be offered: it is unlocked at the current level index and its price is held.</summary>
    public bool IsUpgradeAvailable(string upgradeKey)
    {
        var next = GetNextUpgradeData(upgradeKey) as IAttributable;
        if (next == null)
            return false;
        var unlock = next.GetAttribute<StaticsTag, LevelUnlockAttribute>();
        if (unlock != null && unlock.Value > _levelsManager.CurrentLevel)
            return false;
        if (next.GetAttribute<StaticsTag, PriceAttribute>()?.Price is not ItemPrice price)
            return false;
        return _inventoriesManager.ContainsItem(price.ItemDataId, price.Amount);
    }

    /// <summary>Buys the next step of the track. The level unlock is not consulted.</summary>
    public bool TryUpgrade(string key)
    {
        var next = GetNextUpgradeData(key);
        var price = PriceOf(next);
        if (price == null)
            return false;
        var purchase = _purchasesManager.TryPurchase(price);
        if (!purchase.IsCompleted)
        {
            // the step is bought on the spot or not at all
            Log.Error($"The price of the upgrade '{key}' is not paid at once; upgrades take only prices that are");
            return false;
        }
        if (!purchase.GetAwaiter().GetResult())
            return false;
        _upgrades[key] = (next as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value;
        ProvideUpgradesToDatabase();
        OnUpgraded?.Invoke();
        return true;
    }

    private string CurrentId(string key)
    {
        return key != null && _upgrades.TryGetValue(key, out var id) ? id : null;
    }

    private static IPrice PriceOf(IData step)
    {
        return (step as IAttributable)?.GetAttribute<StaticsTag, PriceAttribute>()?.Price;
    }

    private void ApplyStartingUpgrades()
    {
        var starting = _upgradeConfig.StartingUpgrades;
        if (starting != null)
            foreach (var pair in starting)
                _upgrades[pair.Key] = pair.Value;
        ProvideUpgradesToDatabase();
    }

    private void ProvideUpgradesToDatabase()
    {
        _databaseManager.Provide(_upgradeConfig.UpgradeDatabaseKey, JsonConvert.SerializeObject(_upgrades, _upgradesJsonSerializerSettings));
    }
}
