using Salvage.Platform;

namespace Implementations.Items;

/// <summary>Puts into its container what its filter lets through of what it is given.</summary>
public class ItemsReceiver : Component, IItemsReceiver
{
    private IItemsContainer _itemsContainer;
    private IItemsFilter _itemsFilter;

    public IItemsContainer ItemsContainer
    {
        get => _itemsContainer;
        set => _itemsContainer = value;
    }

    public IItemsFilter ItemsFilter
    {
        get => _itemsFilter;
        set => _itemsFilter = value;
    }

    public List<Item> GetReceivedItems(List<string> itemsIds, List<int> itemsAmounts)
    {
        return ItemsFilter.Select(itemsIds, itemsAmounts);
    }

    public List<Item> GetReceivedItems(List<Item> items)
    {
        return ItemsFilter.Select(items);
    }

    public void Receive(string itemId, int amount)
    {
        Receive(itemId, amount, true);
    }

    public void Receive(string itemId, int amount, bool provideToDatabase)
    {
        var selected = ItemsFilter.Select(new List<string> { itemId }, new List<int> { amount });
        AddAll(selected, provideToDatabase);
    }

    public void Receive(List<Item> items)
    {
        AddAll(ItemsFilter.Select(items), true);
    }

    private void AddAll(List<Item> selected, bool provideToDatabase)
    {
        if (selected == null || ItemsContainer == null)
            return;
        // A copy: the empty filter hands back the caller's own list, which the container may be reading.
        foreach (var item in selected.ToArray())
            ItemsContainer.AddItem(item, provideToDatabase);
    }
}
