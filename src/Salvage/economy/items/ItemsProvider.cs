using Salvage.Platform;

namespace Implementations.Items;

/// <summary>
/// Offers what its filter selects from its container; a request is paid from the container whole or
/// not at all. The filter only decides what is offered, not what may be taken.
/// </summary>
public class ItemsProvider : Component, IItemsProvider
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

    public List<Item> GetProvidedItems()
    {
        return ItemsFilter.Select(ItemsContainer.GetItems());
    }

    public bool TryProvide(string itemId, int itemAmount)
    {
        return TryProvide(itemId, itemAmount, true);
    }

    public bool TryProvide(string itemId, int itemAmount, bool provideToDatabase)
    {
        if (ItemsContainer == null || !ItemsContainer.ContainsItem(itemId, itemAmount))
            return false;
        ItemsContainer.RemoveItem(itemId, itemAmount, provideToDatabase);
        return true;
    }

    public bool TryProvide(Item item)
    {
        if (!ItemStacks.IsCountable(item))
            return false;
        return TryProvide(item.Id, item.Amount);
    }
}
