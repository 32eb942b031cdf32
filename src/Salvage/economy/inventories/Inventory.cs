using Implementations.Fundamentals;
using Implementations.Items;

namespace Implementations.Inventories;

/// <summary>
/// The container face of one inventory id in the scene, with an optional capacity (a CapacityAttribute
/// under DynamicsTag). The contents are the manager's; the inventory raises its own events after the
/// manager's. Adds that would not stay strictly below the capacity are refused whole.
/// </summary>
public class Inventory : AttributableComponent, IItemsContainer
{
    private CapacityAttribute _capacityAttribute;

    public string Id { get; set; }

    public bool IsConstructed { get; private set; }

    public InventoriesManager InventoriesManager { get; private set; }

    public event Action<string, string, int> OnItemAdded;

    public event Action<string, string, int> OnItemRemoved;

    /// <summary>The manager's map for this id, or null.</summary>
    public Dictionary<string, Item> Items => InventoriesManager?.GetItems(Id);

    public void Construct(InventoriesManager inventoriesManager)
    {
        InventoriesManager = inventoriesManager;
        IsConstructed = true;
    }

    protected override void OnEnable()
    {
        _capacityAttribute ??= GetAttribute<DynamicsTag, CapacityAttribute>();
    }

    /// <summary>A capacity of 10 lets the inventory reach at most 9.</summary>
    public bool CanAdd(int itemAmount)
    {
        if (_capacityAttribute == null)
            return true;
        long sum = 0;
        var items = Items;
        if (items != null)
            foreach (var item in items.Values)
                sum += item?.Amount ?? 0;
        return itemAmount + sum < _capacityAttribute.Value;
    }

    public Item GetItem(string itemId)
    {
        return InventoriesManager?.GetItem(Id, itemId);
    }

    public List<Item> GetItems()
    {
        var items = Items;
        return items != null ? new List<Item>(items.Values) : new List<Item>();
    }

    public void AddItem(string itemId, int itemAmount, bool provideToDatabase)
    {
        if (InventoriesManager == null || !CanAdd(itemAmount))
            return;
        InventoriesManager.AddItem(Id, itemId, itemAmount, provideToDatabase);
        OnItemAdded?.Invoke(Id, itemId, itemAmount);
    }

    public void AddItem(Item item, bool provideToDatabase)
    {
        if (ItemStacks.IsCountable(item))
            AddItem(item.Id, item.Amount, provideToDatabase);
    }

    public void RemoveItem(string itemId, int itemAmount, bool provideToDatabase)
    {
        if (InventoriesManager == null || !InventoriesManager.ContainsItem(Id, itemId, itemAmount))
            return;
        InventoriesManager.RemoveItem(Id, itemId, itemAmount, provideToDatabase);
        OnItemRemoved?.Invoke(Id, itemId, itemAmount);
    }

    public void RemoveItem(Item item, bool provideToDatabase)
    {
        if (ItemStacks.IsCountable(item))
            RemoveItem(item.Id, item.Amount, provideToDatabase);
    }

    public bool ContainsItem(string itemId)
    {
        return InventoriesManager != null && InventoriesManager.ContainsItem(Id, itemId);
    }

    public bool ContainsItem(string itemId, int itemAmount)
    {
        return InventoriesManager != null && InventoriesManager.ContainsItem(Id, itemId, itemAmount);
    }

    public bool ContainsItem(Item item)
    {
        return InventoriesManager != null && InventoriesManager.ContainsItem(Id, item);
    }

    /// <summary>Brings every stack to 0 (the entries stay), one pair of events and one save request per stack.</summary>
    public void RemoveAllItems()
    {
        foreach (var item in GetItems())
            RemoveItem(item, true);
    }
}
