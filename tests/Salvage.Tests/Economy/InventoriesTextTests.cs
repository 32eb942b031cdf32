/*
 * Fills an InventoriesManager through its own calls, bends the result into one awkward shape per
 * theory row, and compares the text of WriteText with what InventoriesManager.Serialize gives for
 * the same inventories. Both sides read the same item dictionaries, so a difference points to the
 * writing and not to the data. Where inventories exist, one stack is then changed and the two
 * texts are compared again.
 */
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;

namespace Salvage.Tests.Economy;

/// <summary>
/// The inventories save is written by the manager's own writer into a reused buffer; it must be the very
/// text the general serializer gives for the same map, byte for byte, whatever the map holds.
/// </summary>
public class InventoriesTextTests : IDisposable
{
    private static readonly string[] Ids = { "Coin", "Bolt", "Key \"gold\"", "Gear\\Box", "Ключ ✓", "Tab\tLine\nEnd", "" };

    private readonly EconomyGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// These strings also select the branches below by exact match, so a row renamed here alone
    /// would silently run as plain stacks.
    /// </summary>
    public static TheoryData<string> Maps => new()
    {
        "no inventories",
        "empty inventories",
        "plain stacks with awkward ids and extreme amounts",
        "a stack of an unknown item, without an id",
        "a stack with an extra attribute",
        "a stack without its amount",
        "a null stack",
        "an attribute list held empty",
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_saved_text_is_the_general_serializers_text(string map)
    {
        var manager = new InventoriesManager();
        manager.Construct(new InventoriesConfig { InventoryDatabaseKey = "inventories", InventoryDefaultId = "Base" },
            ItemFixtures.Manager(Ids), _game.Database);
        var inventories = new List<string>();

        if (map != "no inventories")
        {
            // Seeding from the row's name length keeps the amounts the same on every run, so a
            // failure can be repeated.
            var random = new Random(map.Length);
            foreach (var inventory in new[] { "Base", "Level \"1\"", "Пещера" })
            {
                inventories.Add(inventory);
                if (map == "empty inventories")
                {
                    // Adding a coin and then clearing the dictionary leaves an inventory that
                    // exists but holds no stack.
                    manager.AddItem(inventory, "Coin", 0, false);
                    manager.GetItems(inventory).Clear();
                    continue;
                }
                foreach (var id in Ids)
                    manager.AddItem(inventory, id, random.Next(-5, 500), false);
            }
        }
        var stacks = manager.GetItems("Base");
        switch (map)
        {
            case "plain stacks with awkward ids and extreme amounts":
                manager.AddItem("Base", "Coin", int.MaxValue - stacks["Coin"].Amount, false);
                // This relies on wrapping: with 100 held, int.MinValue - 100 becomes 2147483548,
                // and adding that to 100 wraps round to int.MinValue.
                manager.AddItem("Пещера", "Bolt", int.MinValue - manager.GetItem("Пещера", "Bolt").Amount, false);
                break;
            case "a stack of an unknown item, without an id":
                manager.AddItem("Base", "Not a known item", 4, false);
                break;
            case "a stack with an extra attribute":
                stacks["Bolt"].AddAttribute<StaticsTag, NameAttribute>(null, new NameAttribute("Rusty bolt"));
                break;
            case "a stack without its amount":
                stacks["Key \"gold\""].RemoveAttribute<DynamicsTag, AmountAttribute>();
                break;
            case "a null stack":
                stacks["Nothing"] = null;
                break;
            case "an attribute list held empty":
                stacks["Coin"].Attributes[new DynamicsTag()].Clear();
                break;
        }

        var all = new Dictionary<string, Dictionary<string, Item>>();
        // The map refers to the manager's own dictionaries, so the coin added further down shows
        // in the second expected text without rebuilding the map.
        foreach (var inventory in inventories) all[inventory] = manager.GetItems(inventory);
        var expected = InventoriesManager.Serialize(all, JsonSettings.AllTypes());

        Assert.Equal(expected, manager.WriteText().ToString());
        // the buffer is reused: a second text after a change is whole, not appended to the first
        if (inventories.Count > 0)
        {
            manager.AddItem("Base", "Coin", 1, false);
            Assert.Equal(InventoriesManager.Serialize(all, JsonSettings.AllTypes()), manager.WriteText().ToString());
        }
    }
}
