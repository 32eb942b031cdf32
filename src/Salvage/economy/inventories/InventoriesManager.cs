using System.Globalization;
using System.Text;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Items;
using Newtonsoft.Json;
using Salvage.Platform.Container;

namespace Implementations.Inventories;

/// <summary>
/// Owns the contents of every inventory: inventory id -> item id -> stack. The operations without an
/// inventory id address the base inventory. Entries never leave an inventory (they stay at 0) except when
/// the per-level inventories are wiped. Each change asked to be saved writes the whole map, with "$type"
/// on every object.
/// </summary>
public class InventoriesManager : IItemsContainer, IInitializable
{
    private readonly Dictionary<string, Dictionary<string, Item>> _items;
    private readonly JsonSerializerSettings _inventoryJsonSerializerSettings;
    // every saved change writes the whole map (a pickup in a wave included): the serializer, the text
    // buffer and its writer are made once and reused, and the store copies the text from the buffer
    private readonly JsonSerializer _serializer;
    private readonly StringBuilder _text = new();
    private readonly StringWriter _textWriter;
    private readonly InventoriesText _inventoriesText;
    private InventoriesConfig _inventoriesConfig;
    private ItemsManager _itemsManager;
    private DatabaseManager _databaseManager;

    public InventoriesManager()
    {
        _items = new Dictionary<string, Dictionary<string, Item>>();
        _inventoryJsonSerializerSettings = JsonSettings.AllTypes();
        _serializer = JsonSerializer.CreateDefault(_inventoryJsonSerializerSettings);
        _textWriter = new StringWriter(_text, CultureInfo.InvariantCulture);
        _inventoriesText = new InventoriesText(_serializer);
    }

    public event Action<string, string, int> OnItemAdded;

    public event Action<string, string, int> OnItemRemoved;

    public bool IsConstructed { get; private set; }

    private string BaseId => _inventoriesConfig?.InventoryDefaultId;

    public void Construct(InventoriesConfig inventoriesConfig, ItemsManager itemsManager, DatabaseManager databaseManager)
    {
        _inventoriesConfig = inventoriesConfig;
        _itemsManager = itemsManager;
        _databaseManager = databaseManager;
        IsConstructed = true;
    }

    public void Initialize()
    {
        // An unreadable save is kept aside by the store and the game goes on from the starting contents.
        if (_databaseManager.Load(_inventoriesConfig.InventoryDatabaseKey, _inventoryJsonSerializerSettings,
                out Dictionary<string, Dictionary<string, Item>> stored) != DatabaseLoad.Loaded)
        {
            SeedInitialItems();
            return;
        }
        // A stored null leaves every inventory empty: the starting contents are for a first start only.
        if (stored == null)
            return;
        foreach (var pair in stored)
            _items[pair.Key] = pair.Value;
    }

    public Item GetItem(string itemId)
    {
        return GetItem(BaseId, itemId);
    }

    public Item GetItem(string inventoryId, string itemID)
    {
        var inventory = GetItems(inventoryId);
        return inventory != null && itemID != null && inventory.TryGetValue(itemID, out var item) ? item : null;
    }

    /// <summary>A new list of the base inventory's stacks, in map order.</summary>
    public List<Item> GetItems()
    {
        var inventory = GetItems(BaseId);
        return inventory != null ? new List<Item>(inventory.Values) : new List<Item>();
    }

    /// <summary>The inventory's own map (not a copy), or null when it does not exist.</summary>
    public Dictionary<string, Item> GetItems(string itemsContainerId)
    {
        return itemsContainerId != null && _items.TryGetValue(itemsContainerId, out var inventory) ? inventory : null;
    }

    /// <summary>No capacity check here (the Inventory component does that) and no check of the sign.</summary>
    public void AddItem(string inventoryId, string itemId, int itemAmount, bool provideToDatabase)
    {
        if (inventoryId == null || itemId == null)
            return;
        if (!_items.TryGetValue(inventoryId, out var inventory))
        {
            inventory = new Dictionary<string, Item>();
            _items.Add(inventoryId, inventory);
        }
        ItemStacks.Add(inventory, _itemsManager, itemId, itemAmount);
        OnItemAdded?.Invoke(inventoryId, itemId, itemAmount);
        if (provideToDatabase)
            ProvideItemsToDatabase();
    }

    public void AddItem(string itemId, int itemAmount, bool provideToDatabase)
    {
        AddItem(BaseId, itemId, itemAmount, provideToDatabase);
    }

    public void AddItem(Item item, bool provideToDatabase)
    {
        if (ItemStacks.IsCountable(item))
            AddItem(item.Id, item.Amount, provideToDatabase);
    }

    /// <summary>All or nothing: asking for more than is held changes nothing, raises nothing, saves nothing.</summary>
    public void RemoveItem(string inventoryId, string itemId, int itemAmount, bool provideToDatabase)
    {
        if (!ContainsItem(inventoryId, itemId, itemAmount))
            return;
        ItemStacks.AmountOf(_items[inventoryId][itemId]).DecreaseValue(itemAmount);
        OnItemRemoved?.Invoke(inventoryId, itemId, itemAmount);
        if (provideToDatabase)
            ProvideItemsToDatabase();
    }

    public void RemoveItem(string itemId, int itemAmount, bool provideToDatabase)
    {
        RemoveItem(BaseId, itemId, itemAmount, provideToDatabase);
    }

    public void RemoveItem(Item item, bool provideToDatabase)
    {
        if (ItemStacks.IsCountable(item))
            RemoveItem(item.Id, item.Amount, provideToDatabase);
    }

    public bool ContainsItem(string inventoryId, string itemId, int itemAmount)
    {
        var amount = ItemStacks.AmountOf(GetItem(inventoryId, itemId));
        return amount != null && amount.Value >= itemAmount;
    }

    /// <summary>An entry held at 0 still counts.</summary>
    public bool ContainsItem(string inventoryId, string itemId)
    {
        return ContainsItem(inventoryId, itemId, 0);
    }

    public bool ContainsItem(string itemId, int itemAmount)
    {
        return ContainsItem(BaseId, itemId, itemAmount);
    }

    public bool ContainsItem(string itemId)
    {
        return ContainsItem(BaseId, itemId, 0);
    }

    public bool ContainsItem(string inventoryId, Item item)
    {
        if (item == null || string.IsNullOrEmpty(item.Id))
            return false;
        var amount = item.Amount;
        return ContainsItem(inventoryId, item.Id, amount > 0 ? amount : 0);
    }

    public bool ContainsItem(Item item)
    {
        return ContainsItem(BaseId, item);
    }

    /// <summary>Drops every per-level inventory with its contents (no events) and saves once.</summary>
    public void ClearInventoriesExceptBase()
    {
        var baseId = BaseId;
        var others = new List<string>();
        foreach (var inventoryId in _items.Keys)
            if (inventoryId != baseId)
                others.Add(inventoryId);
        foreach (var inventoryId in others)
            _items.Remove(inventoryId);
        ProvideItemsToDatabase();
    }

    /// <summary>Saves the whole map now; for callers that changed inventories without asking for a save.</summary>
    public void ProvideItemsToDatabase()
    {
        _databaseManager.Provide(_inventoriesConfig.InventoryDatabaseKey, WriteText());
    }

    /// <summary>The save text of the whole map in the reused buffer: the very text <see cref="Serialize"/> gives.</summary>
    internal StringBuilder WriteText()
    {
        _text.Clear();
        _inventoriesText.Write(_text, _textWriter, _items);
        return _text;
    }

    internal static string Serialize(Dictionary<string, Dictionary<string, Item>> items, JsonSerializerSettings settings)
    {
        return JsonConvert.SerializeObject(items, settings);
    }

    private void SeedInitialItems()
    {
        var initialItems = _inventoriesConfig.InitialItems;
        if (initialItems != null)
        {
            foreach (var pair in initialItems)
            {
                var inventory = new Dictionary<string, Item>();
                if (pair.Value != null)
                {
                    foreach (var listed in pair.Value)
                    {
                        // A listed stack without an id cannot be keyed.
                        var id = listed?.GetAttribute<StaticsTag, IdAttribute>()?.Value;
                        if (id == null)
                            continue;
                        inventory[id] = new Item(_itemsManager?.GetItemData(id), listed.Amount);
                    }
                }
                _items[pair.Key] = inventory;
            }
        }
        ProvideItemsToDatabase();
    }
}
