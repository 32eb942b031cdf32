/*
 * Matches ids by ordinal comparison, so case counts, and builds a new item for each match.
 */
using Newtonsoft.Json;

namespace Implementations.Items;

/// <summary>Keeps one item id.</summary>
public class ByIdItemsFilter : IItemsFilter
{
    [JsonProperty] protected string _itemId;

    public ByIdItemsFilter()
    {
    }

    public ByIdItemsFilter(string itemId)
    {
        _itemId = itemId;
    }

    [JsonIgnore] public string ItemId => _itemId;

    public virtual List<Item> Select(List<string> itemsIds, List<int> itemsAmounts)
    {
        var result = new List<Item>();
        // Entries without a partner are ignored: 3 ids with 2 amounts give 2 passes, and a null
        // list gives none.
        var count = Math.Min(itemsIds?.Count ?? 0, itemsAmounts?.Count ?? 0);
        for (var i = 0; i < count; i++)
            if (string.Equals(itemsIds[i], _itemId, StringComparison.Ordinal))
                result.Add(new Item(itemsIds[i], itemsAmounts[i]));
        return result;
    }

    public virtual List<Item> Select(List<Item> items)
    {
        var ids = new List<string>();
        var amounts = new List<int>();
        if (items != null)
        {
            foreach (var item in items)
            {
                if (!ItemStacks.IsCountable(item))
                    continue;
                ids.Add(item.Id);
                amounts.Add(item.Amount);
            }
        }
        // This call is virtual, so a subclass that overrides only the parallel-list overload
        // changes the outcome here too.
        return Select(ids, amounts);
    }
}
