using Newtonsoft.Json;

namespace Implementations.Items;

/// <summary>
/// The union of its filters, each given the same input (not chained). The first item seen for an id
/// wins; amounts of later ones for that id are dropped, not added.
/// </summary>
public class ComplexItemsFilter : IItemsFilter
{
    [JsonProperty] private List<IItemsFilter> _itemsFilters = new();

    public ComplexItemsFilter()
    {
    }

    public ComplexItemsFilter(List<IItemsFilter> itemsFilters)
    {
        _itemsFilters = itemsFilters ?? new List<IItemsFilter>();
    }

    [JsonIgnore] public List<IItemsFilter> ItemsFilters => _itemsFilters;

    public List<Item> Select(List<string> itemsIds, List<int> itemsAmounts)
    {
        var result = new List<Item>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var filter in _itemsFilters)
            if (filter != null)
                KeepFirstPerId(filter.Select(itemsIds, itemsAmounts), seen, result);
        return result;
    }

    public List<Item> Select(List<Item> items)
    {
        var result = new List<Item>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var filter in _itemsFilters)
            if (filter != null)
                KeepFirstPerId(filter.Select(items), seen, result);
        return result;
    }

    private static void KeepFirstPerId(List<Item> selected, HashSet<string> seen, List<Item> result)
    {
        if (selected == null)
            return;
        foreach (var item in selected)
            if (item != null && seen.Add(item.Id))
                result.Add(item);
    }
}
