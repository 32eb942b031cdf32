/*
 * Holds the definition list that ItemsManager indexes by id in its constructor, so later changes
 * miss that index.
 */
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Items;

/// <summary>The item definitions of the game.</summary>
public class ItemsConfig
{
    [JsonProperty] private List<IData> _itemsDatas = new();

    /// <summary>
    /// Ignored so the JSON carries the list once, as _itemsDatas.
    /// </summary>
    [JsonIgnore] public List<IData> ItemsDatas
    {
        get => _itemsDatas;
        set => _itemsDatas = value;
    }
}
