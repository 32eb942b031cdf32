using Implementations.Items;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Inventories;

/// <summary>The save key, the base inventory's id and the starting contents of each inventory.</summary>
public class InventoriesConfig
{
    [JsonProperty, SaveKey] private string _inventoryDatabaseKey;
    [JsonProperty] private string _inventoryDefaultId;
    [JsonProperty] private Dictionary<string, List<Item>> _initialItems = new();

    [JsonIgnore] public string InventoryDatabaseKey
    {
        get => _inventoryDatabaseKey;
        set => _inventoryDatabaseKey = value;
    }

    /// <summary>The base inventory: prices are paid from it, and it survives the end of a level.</summary>
    [JsonIgnore] public string InventoryDefaultId
    {
        get => _inventoryDefaultId;
        set => _inventoryDefaultId = value;
    }

    [JsonIgnore] public Dictionary<string, List<Item>> InitialItems
    {
        get => _initialItems;
        set => _initialItems = value;
    }
}
