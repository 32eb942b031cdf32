using Newtonsoft.Json;

namespace Implementations.Items;

/// <summary>
/// Keeps one item id and caps it so that the watched container would end up holding at most
/// the maximum: a receiver tops a stack up, it never overfills it.
/// </summary>
public class ByAmountItemsFilter : ByIdItemsFilter
{
    [JsonProperty] private IItemsContainer _itemsContainer;
    [JsonProperty] private int _itemMaxAmount;

    public ByAmountItemsFilter()
    {
    }

    public ByAmountItemsFilter(string itemId, IItemsContainer itemsContainer, int itemMaxAmount) : base(itemId)
    {
        _itemsContainer = itemsContainer;
        _itemMaxAmount = itemMaxAmount;
    }

    /// <summary>
    /// Every index yields an item (a non-matching one with the running total so far, usually 0, which
    /// containers ignore); the walk stops once the running total reaches the maximum.
    /// </summary>
    public override List<Item> Select(List<string> itemsIds, List<int> itemsAmounts)
    {
        var result = new List<Item>();
        var held = _itemsContainer?.GetItem(_itemId)?.Amount ?? 0;
        if (held >= _itemMaxAmount || itemsIds == null || itemsIds.Count == 0)
            return result;

        long room = (long)_itemMaxAmount - held;
        long running = 0;
        for (var i = 0; i < itemsIds.Count; i++)
        {
            if (string.Equals(itemsIds[i], _itemId, StringComparison.Ordinal) && itemsAmounts != null && i < itemsAmounts.Count)
                running = Math.Min(running + itemsAmounts[i], room);
            result.Add(new Item(itemsIds[i], (int)running));
            if (running >= _itemMaxAmount)
                break;
        }
        return result;
    }

    public override List<Item> Select(List<Item> items)
    {
        var ids = new List<string>();
        var amounts = new List<int>();
        if (items != null)
        {
            foreach (var item in items)
            {
                if (item == null || item.Amount <= 0 || !string.Equals(item.Id, _itemId, StringComparison.Ordinal))
                    continue;
                ids.Add(item.Id);
                amounts.Add(Math.Min(item.Amount, _itemMaxAmount));
            }
        }
        return Select(ids, amounts);
    }
}
