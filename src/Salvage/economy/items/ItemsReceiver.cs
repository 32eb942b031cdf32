using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Items;

/// <summary>Puts into its container what its filter lets through of what it is given.</summary>
public class ItemsReceiver : Component, IItemsReceiver
{
    private IItemsContainer _itemsContainer;
    private IItemsFilter _itemsFilter;
    // A filter that lets everything through hands the container a stack of the id and amount; the
    // player picks up every drop, so that stack is kept and refilled rather than made (with a list) each time.
    private Item _passing;
    private bool _passingInUse;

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
        if (ItemsFilter is EmptyItemsFilter && ItemsContainer != null && !_passingInUse)
        {
            _passing ??= new Item(string.Empty, 0);
            _passing.GetAttribute<StaticsTag, IdAttribute>().SetValue(itemId);
            _passing.GetAttribute<DynamicsTag, AmountAttribute>().SetValue(amount);
            // a receive from inside the container's events takes the general way
            _passingInUse = true;
            try
            {
                ItemsContainer.AddItem(_passing, provideToDatabase);
            }
            finally
            {
                _passingInUse = false;
            }
            return;
        }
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
