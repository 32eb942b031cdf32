using Implementations.Frame;
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Items;

/// <summary>
/// A container as a plain object, for holders that are not scene objects. Its items are written as a
/// list of {"Key", "Value"} pairs. Unlike the scene container, an entry held at 0 is not "contained",
/// and its events pass the container itself.
/// </summary>
public class ItemsContainer
{
    [JsonProperty] private string _id;

    [JsonProperty, JsonConverter(typeof(DictionaryConverter<string, Item>))]
    private Dictionary<string, Item> _items;

    private ItemsManager _itemsManager;

    public ItemsContainer(string id)
    {
        _id = id;
        _items = new Dictionary<string, Item>();
    }

    [JsonConstructor]
    private ItemsContainer()
    {
        _items = new Dictionary<string, Item>();
    }

    public event Action<ItemsContainer, string, int> OnItemAdded;

    public event Action<ItemsContainer, string, int> OnItemRemoved;

    [JsonIgnore] public string Id => _id;

    [JsonIgnore] public Dictionary<string, Item> Items => _items;

    [JsonIgnore] public bool IsConstructed { get; private set; }

    public void Construct(ItemsManager itemsManager)
    {
        _itemsManager = itemsManager;
        IsConstructed = true;
    }

    public Item GetItem(string id)
    {
        return id != null && _items.TryGetValue(id, out var item) ? item : null;
    }

    public List<Item> GetItems()
    {
        return new List<Item>(_items.Values);
    }

    public void AddItem(string itemId, int itemAmount)
    {
        if (itemId == null)
            return;
        ItemStacks.Add(_items, _itemsManager, itemId, itemAmount);
        OnItemAdded?.Invoke(this, itemId, itemAmount);
    }

    public void RemoveItem(string itemId, int itemAmount)
    {
        if (!ContainsItem(itemId, itemAmount))
            return;
        ItemStacks.AmountOf(_items[itemId]).DecreaseValue(itemAmount);
        OnItemRemoved?.Invoke(this, itemId, itemAmount);
    }

    public bool ContainsItem(string itemId)
    {
        var amount = ItemStacks.AmountOf(GetItem(itemId));
        return amount != null && amount.Value > 0;
    }

    public bool ContainsItem(string itemId, int itemAmount)
    {
        var amount = ItemStacks.AmountOf(GetItem(itemId));
        return amount != null && amount.Value >= itemAmount;
    }
}
