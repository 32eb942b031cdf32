/*
 * Builds new items from parallel lists, but returns a given item list itself, so adding to or
 * removing from that result also changes the caller's input.
 */
namespace Implementations.Items;

/// <summary>Lets everything through.</summary>
public class EmptyItemsFilter : IItemsFilter
{
    public List<Item> Select(List<string> itemsIds, List<int> itemsAmounts)
    {
        var count = Math.Min(itemsIds?.Count ?? 0, itemsAmounts?.Count ?? 0);
        var result = new List<Item>(count);
        for (var i = 0; i < count; i++)
            result.Add(new Item(itemsIds[i], itemsAmounts[i]));
        return result;
    }

    /// <summary>The very list given: nothing to take away.</summary>
    public List<Item> Select(List<Item> items)
    {
        return items;
    }
}
