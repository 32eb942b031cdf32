/*
 * Keeps its stacks in a dictionary keyed by item id and raises an event after each add or removal.
 * The Item overloads only check that a stack is countable, then go through the id overloads, so
 * the stack change and its event sit in one method for adding and one for removing. Construct
 * supplies the items manager that AddItem hands to ItemStacks.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Items;

/// <summary>
/// A container that lives with its scene object, e.g. a chest or a factory's input. Nothing of it is
/// saved, so the save flag of its operations is ignored. Entries held at 0 still count as contained.
/// </summary>
public class SceneItemsContainer : Component, IItemsContainer
{
    private ItemsManager _itemsManager;

    public string Id { get; set; }

    public Dictionary<string, Item> Items { get; set; } = new();

    public bool IsConstructed { get; private set; }

    public event Action<string, string, int> OnItemAdded;

    public event Action<string, string, int> OnItemRemoved;

    public void Construct(ItemsManager itemsManager)
    {
        _itemsManager = itemsManager;
        IsConstructed = true;
    }

    public Item GetItem(string itemId)
    {
        return itemId != null && Items.TryGetValue(itemId, out var item) ? item : null;
    }

    public List<Item> GetItems()
    {
        // The list is new, so a caller may add or remove entries here while walking it, but the
        // items in it are the container's own objects.
        return new List<Item>(Items.Values);
    }

    public void AddItem(string itemId, int itemAmount, bool provideToDatabase)
    {
        if (itemId == null)
            return;
        ItemStacks.Add(Items, _itemsManager, itemId, itemAmount);
        OnItemAdded?.Invoke(Id, itemId, itemAmount);
    }

    public void AddItem(Item item, bool provideToDatabase)
    {
        if (ItemStacks.IsCountable(item))
            AddItem(item.Id, item.Amount, false);
    }

    public void RemoveItem(string itemId, int itemAmount, bool provideToDatabase)
    {
        // Removal is all or nothing: with 3 held, a request for 5 changes nothing and raises no
        // event. The check also has to precede the indexer below, which throws on a missing id.
        if (!ContainsItem(itemId, itemAmount))
            return;
        ItemStacks.AmountOf(Items[itemId]).DecreaseValue(itemAmount);
        OnItemRemoved?.Invoke(Id, itemId, itemAmount);
    }

    public void RemoveItem(Item item, bool provideToDatabase)
    {
        if (ItemStacks.IsCountable(item))
            RemoveItem(item.Id, item.Amount, false);
    }

    public bool ContainsItem(string itemId)
    {
        // Asking for at least 0 makes this a test for the entry itself.
        return ContainsItem(itemId, 0);
    }

    public bool ContainsItem(string itemId, int itemAmount)
    {
        var amount = ItemStacks.AmountOf(GetItem(itemId));
        return amount != null && amount.Value >= itemAmount;
    }

    public bool ContainsItem(Item item)
    {
        return ItemStacks.Contains(this, item);
    }
}
