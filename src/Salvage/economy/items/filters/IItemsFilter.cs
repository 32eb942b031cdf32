namespace Implementations.Items;

/// <summary>Chooses which items, and how many of each, a provider offers or a receiver takes in.</summary>
public interface IItemsFilter
{
    /// <summary>Two parallel lists; walked up to the end of the shorter unless the filter says otherwise.</summary>
    List<Item> Select(List<string> itemsIds, List<int> itemsAmounts);

    List<Item> Select(List<Item> items);
}
