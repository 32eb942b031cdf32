using Implementations.Fundamentals;

namespace Implementations.Items;

/// <summary>The stack rules every container shares.</summary>
internal static class ItemStacks
{
    /// <summary>A new stack of the id; it carries the definition's id, or no id when the definition is unknown.</summary>
    public static Item Create(ItemsManager itemsManager, string itemId, int amount)
    {
        var data = itemsManager?.GetItemData(itemId) as ItemData;
        return new Item(data, amount);
    }

    /// <summary>
    /// Adds to the held stack of the id, or stores a new stack when there is none. A held stack without an
    /// amount (a save or an authored container may hold one) counts as 0 and is given its amount, so its id
    /// and other attributes stay.
    /// </summary>
    public static void Add(Dictionary<string, Item> items, ItemsManager itemsManager, string itemId, int amount)
    {
        if (!items.TryGetValue(itemId, out var held) || held == null)
        {
            items[itemId] = Create(itemsManager, itemId, amount);
            return;
        }
        var attribute = AmountOf(held);
        if (attribute != null)
            attribute.IncreaseValue(amount);
        else
            held.AddAmount(amount);
    }

    /// <summary>The Item overloads act only on a stack with an id and a positive amount.</summary>
    public static bool IsCountable(Item item)
    {
        return item != null && item.Amount > 0 && !string.IsNullOrEmpty(item.Id);
    }

    /// <summary>
    /// An Item asks for its own amount when it has a positive one, for mere presence when it has only an id,
    /// and for nothing when it has no id.
    /// </summary>
    public static bool Contains(IItemsContainer container, Item item)
    {
        if (item == null)
            return false;
        var id = item.Id;
        if (string.IsNullOrEmpty(id))
            return false;
        var amount = item.Amount;
        return amount > 0 ? container.ContainsItem(id, amount) : container.ContainsItem(id, 0);
    }

    public static AmountAttribute AmountOf(Item item)
    {
        return item?.GetAttribute<DynamicsTag, AmountAttribute>();
    }
}
