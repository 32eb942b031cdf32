using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Salvage.Bench;

/// <summary>
/// The inventories save: every change asked to be saved re-serializes the whole map, so this is the cost
/// of one save request for a player with 10 inventories of 20 stacks; reading is the start-up cost.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class InventoryBenchmarks
{
    private const int Inventories = 10;
    private const int ItemsPerInventory = 20;

    private readonly JsonSerializerSettings _settings = JsonSettings.AllTypes();
    private readonly Dictionary<string, Dictionary<string, Item>> _items = new();
    private string _savedText;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Inventories; i++)
        {
            var inventory = new Dictionary<string, Item>();
            for (var j = 0; j < ItemsPerInventory; j++)
            {
                var id = "Item " + j;
                var definition = new ItemData();
                definition.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id));
                inventory[id] = new Item(definition, i * 100 + j);
            }
            _items["Inventory " + i] = inventory;
        }
        _savedText = InventoriesManager.Serialize(_items, _settings);
    }

    [Benchmark(Baseline = true)]
    public string SerializeInventories() => InventoriesManager.Serialize(_items, _settings);

    /// <summary>
    /// The same text with the type names computed once per class: most of the writing time goes into
    /// building each "$type" name anew (the assembly-qualified name, then stripping it to the simple form).
    /// </summary>
    [Benchmark]
    public Dictionary<string, Dictionary<string, Item>> DeserializeInventories() =>
        JsonConvert.DeserializeObject<Dictionary<string, Dictionary<string, Item>>>(_savedText, _settings);
}
