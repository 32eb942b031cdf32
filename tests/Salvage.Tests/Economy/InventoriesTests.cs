/*
 * Checks InventoriesManager, which keeps stacks per inventory id and saves them through the
 * database, and the Inventory component that works on one of those inventories. StartManager loads
 * or seeds a manager, and Component attaches an inventory to it; both log their events into the
 * shared _events list, so tests can check which changes were announced and in what order. The
 * string constants and Stack compose the exact save text, which is compared with the file after
 * SaveNow. A test that needs an existing save has to write the file before it calls StartManager.
 */
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;
using Salvage.Platform;

namespace Salvage.Tests.Economy;

public class InventoriesTests : IDisposable
{
    /// <summary>
    /// Serves as the database key, and so also as the name of the save file without its extension.
    /// </summary>
    private const string Key = "inventories";

    /// <summary>
    /// This and the next three constants are the type names the save carries under $type. They
    /// nest, so a change to a type's name, namespace or assembly changes the text of every save,
    /// and older files no longer match it.
    /// </summary>
    private const string AttributeList =
        "System.Collections.Generic.List`1[[Implementations.Fundamentals.IAttribute, Salvage]], System.Private.CoreLib";

    private const string AttributePairs =
        "System.Collections.Generic.List`1[[System.Collections.Generic.KeyValuePair`2[[Implementations.Fundamentals.ITag, Salvage],[" +
        AttributeList + "]], System.Private.CoreLib]], System.Private.CoreLib";

    /// <summary>
    /// One inventory maps item ids to stacks; the saved root below maps inventory ids to such maps.
    /// </summary>
    private const string Inventory =
        "System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[Implementations.Items.Item, Salvage]], System.Private.CoreLib";

    private const string Inventories =
        "System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[" + Inventory + "]], System.Private.CoreLib";

    private readonly EconomyGame _game = new();
    /// <summary>
    /// Manager and inventory events share one list, so their relative order is checked too.
    /// </summary>
    private readonly List<string> _events = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the saved form of one stack: its id sits under the statics tag and its amount under
    /// the dynamics tag, with the full int range as limits. The order of the tags and fields
    /// matters, because the tests compare whole texts.
    /// </summary>
    private static string Stack(string id, int amount) =>
        "{\"$type\":\"Implementations.Items.Item, Salvage\",\"_attributes\":{\"$type\":\"" + AttributePairs + "\",\"$values\":[" +
        "{\"Key\":{\"$type\":\"Implementations.Fundamentals.StaticsTag, Salvage\"},\"Value\":{\"$type\":\"" + AttributeList + "\",\"$values\":[" +
        "{\"$type\":\"Implementations.Fundamentals.IdAttribute, Salvage\",\"_value\":\"" + id + "\"}]}}," +
        "{\"Key\":{\"$type\":\"Implementations.Fundamentals.DynamicsTag, Salvage\"},\"Value\":{\"$type\":\"" + AttributeList + "\",\"$values\":[" +
        "{\"$type\":\"Implementations.Items.AmountAttribute, Salvage\",\"_value\":" + amount + ",\"_minValue\":-2147483648,\"_maxValue\":2147483647}]}}]}}";

    private static InventoriesConfig Config()
    {
        var config = new InventoriesConfig { InventoryDatabaseKey = Key, InventoryDefaultId = "Base" };
        // The middle stack has no id and is left out when the inventory is seeded; the cast
        // selects the data overload over the string one. Bolt has no amount given and is seeded as
        // a stack of 0. Base therefore starts with two entries.
        config.InitialItems["Base"] = new List<Item> { new Item("Coin", 10), new Item((IData)null, 3), new Item("Bolt") };
        config.InitialItems["Level 1"] = new List<Item> { new Item("Key", 1) };
        return config;
    }

    /// <summary>
    /// The listeners are attached after Initialize, so _events holds only what happens after
    /// loading or seeding. The manager is bound to the current database, which means a test needs a
    /// new one after Restart.
    /// </summary>
    private InventoriesManager StartManager(InventoriesConfig config = null)
    {
        var manager = new InventoriesManager();
        manager.Construct(config ?? Config(), ItemFixtures.Manager("Coin", "Bolt", "Key"), _game.Database);
        manager.Initialize();
        manager.OnItemAdded += (inventory, item, amount) => _events.Add($"manager + {inventory} {item} {amount}");
        manager.OnItemRemoved += (inventory, item, amount) => _events.Add($"manager - {inventory} {item} {amount}");
        return manager;
    }

    /// <summary>
    /// The holder is created inactive so that the id, the capacity and the manager are in place
    /// before it becomes active. A null capacity adds no limit, and a null manager is accepted as
    /// well.
    /// </summary>
    private Inventory Component(InventoriesManager manager, string id, int? capacity = null)
    {
        var holder = new SceneObject(id, null, active: false);
        var inventory = holder.AddComponent<Inventory>();
        inventory.Id = id;
        if (capacity.HasValue)
            inventory.AddAttribute<DynamicsTag, CapacityAttribute>(null, new CapacityAttribute(capacity.Value));
        inventory.Construct(manager);
        holder.SetActive(true);
        inventory.OnItemAdded += (owner, item, amount) => _events.Add($"inventory + {owner} {item} {amount}");
        inventory.OnItemRemoved += (owner, item, amount) => _events.Add($"inventory - {owner} {item} {amount}");
        return inventory;
    }

    [Fact]
    public void Inventories_are_saved_with_types_everywhere_and_read_back_after_a_restart()
    {
        var manager = StartManager();
        // Seeding alone leaves a write pending, so the starting contents reach the file without
        // any change being made.
        _game.SaveNow();
        Assert.Equal("{\"$type\":\"" + Inventories + "\"," +
                     "\"Base\":{\"$type\":\"" + Inventory + "\",\"Coin\":" + Stack("Coin", 10) + ",\"Bolt\":" + Stack("Bolt", 0) + "}," +
                     "\"Level 1\":{\"$type\":\"" + Inventory + "\",\"Key\":" + Stack("Key", 1) + "}}",
            _game.ReadFile(Key));

        // Level 1 goes from 1 to 3 Keys. The removal names no inventory and so applies to the
        // default one, Base, where Coin drops from 10 to 6.
        manager.AddItem("Level 1", "Key", 2, true);
        manager.RemoveItem("Coin", 4, true);
        _game.SaveNow();
        var saved = _game.ReadFile(Key);
        Assert.Equal("{\"$type\":\"" + Inventories + "\"," +
                     "\"Base\":{\"$type\":\"" + Inventory + "\",\"Coin\":" + Stack("Coin", 6) + ",\"Bolt\":" + Stack("Bolt", 0) + "}," +
                     "\"Level 1\":{\"$type\":\"" + Inventory + "\",\"Key\":" + Stack("Key", 3) + "}}",
            saved);

        _game.Restart();
        var restarted = StartManager();

        Assert.Equal(6, restarted.GetItem("Coin").Amount);
        Assert.Equal("Coin", restarted.GetItem("Coin").Id);
        Assert.True(restarted.ContainsItem("Bolt"));
        Assert.Equal(3, restarted.GetItem("Level 1", "Key").Amount);
        Assert.Empty(_game.Log.Errors);
        // Loading saves nothing; written again, the map read back is the same text.
        _game.SaveNow();
        // Restart created a new DatabaseManager, so the count covers only what happened since
        // then.
        Assert.Equal(0, _game.Database.WriteCount);
        // Hands the loaded map to the database without changing it, which forces the write that
        // the text comparison needs.
        restarted.ProvideItemsToDatabase();
        _game.SaveNow();
        Assert.Equal(1, _game.Database.WriteCount);
        Assert.Equal(saved, _game.ReadFile(Key));
    }

    [Fact]
    public void A_stored_null_leaves_every_inventory_empty_and_is_not_reseeded()
    {
        // A saved null counts as an existing save, so the configured contents are not used. Base
        // is still there but empty, while Level 1 does not exist and yields null instead of an
        // empty list.
        _game.WriteFile(Key, "null");
        var manager = StartManager();

        Assert.Empty(manager.GetItems());
        Assert.Null(manager.GetItems("Level 1"));
        _game.SaveNow();
        Assert.Equal(0, _game.Database.WriteCount);
    }

    [Fact]
    public void An_unreadable_save_is_moved_aside_and_the_starting_contents_are_used()
    {
        _game.WriteFile(Key, "{\"Base\":{\"Coin\":");
        var manager = StartManager();

        Assert.Equal(10, manager.GetItem("Coin").Amount);
        // The unreadable text is kept word for word beside the save, so seeding does not destroy
        // it.
        Assert.Equal("{\"Base\":{\"Coin\":", File.ReadAllText(_game.FileOf(Key) + ".corrupt"));
        Assert.StartsWith("The save 'inventories' cannot be read", Assert.Single(_game.Log.Errors));
    }

    [Fact]
    public void Adding_to_a_missing_inventory_creates_it_and_unknown_ids_get_stacks_without_id()
    {
        var manager = StartManager();

        manager.AddItem("Level 2", "Gem", 2, false);

        var gem = manager.GetItem("Level 2", "Gem");
        // Gem is not among the ids the items manager knows, so its stack has no id attribute. It
        // is still found, because the inventory keys it by the id that was passed in.
        Assert.Null(gem.GetAttribute<StaticsTag, IdAttribute>());
        Assert.Equal(2, gem.Amount);
        Assert.True(manager.ContainsItem("Level 2", "Gem", 2));
        Assert.Equal(new[] { "manager + Level 2 Gem 2" }, _events);
    }

    [Fact]
    public void Adding_to_a_saved_stack_without_amount_gives_it_the_amount_and_keeps_its_id()
    {
        // "Gem" is no known item: its id lives only in the saved stack
        var idOnly = "{\"$type\":\"Implementations.Items.Item, Salvage\",\"_attributes\":{\"$type\":\"" + AttributePairs + "\",\"$values\":[" +
                     "{\"Key\":{\"$type\":\"Implementations.Fundamentals.StaticsTag, Salvage\"},\"Value\":{\"$type\":\"" + AttributeList + "\",\"$values\":[" +
                     "{\"$type\":\"Implementations.Fundamentals.IdAttribute, Salvage\",\"_value\":\"Gem\"}]}}]}}";
        _game.WriteFile(Key, "{\"$type\":\"" + Inventories + "\",\"Base\":{\"$type\":\"" + Inventory + "\",\"Gem\":" + idOnly + "}}");
        var manager = StartManager();
        var held = manager.GetItem("Gem");

        manager.AddItem("Gem", 2, true);

        // The stack must be extended in place: one newly made for the unknown Gem would have no
        // id, and the saved one would be lost.
        Assert.Same(held, manager.GetItem("Gem"));
        Assert.Equal(("Gem", 2), (held.Id, held.Amount));
        Assert.Equal(new[] { "manager + Base Gem 2" }, _events);
        _game.SaveNow();
        Assert.Equal("{\"$type\":\"" + Inventories + "\",\"Base\":{\"$type\":\"" + Inventory + "\",\"Gem\":" + Stack("Gem", 2) + "}}",
            _game.ReadFile(Key));
    }

    /// <summary>
    /// Every case starts from the seeded contents, where Base holds 10 Coins, so removing 11 is
    /// just one too many. The requests go through both the id and the stack overloads.
    /// </summary>
    public static TheoryData<string, Action<InventoriesManager>> Refusals => new()
    {
        { "more than held", m => m.RemoveItem("Coin", 11, true) },
        { "an unknown item", m => m.RemoveItem("Gem", 1, true) },
        { "from an unknown inventory", m => m.RemoveItem("Level 9", "Coin", 1, true) },
        { "a stack of zero", m => m.RemoveItem(new Item("Coin", 0), true) },
        { "a stack of zero added", m => m.AddItem(new Item("Coin", 0), true) },
        { "a stack without id", m => m.AddItem(new Item("", 4), true) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_changes_change_nothing_raise_nothing_and_save_nothing(string name, Action<InventoriesManager> change)
    {
        var manager = StartManager();
        // Writes the seed out first; otherwise the key would still be pending and the check below
        // could not tell whether the refused change had saved anything.
        _game.SaveNow();

        change(manager);

        Assert.True(_events.Count == 0, name);
        Assert.False(_game.Database.IsPending(Key), name);
        Assert.Equal(10, manager.GetItem("Coin").Amount);
        // Still only Coin and Bolt, so no refused request left an empty entry behind.
        Assert.Equal(2, manager.GetItems().Count);
    }

    [Fact]
    public void Containment_of_stacks_asks_for_their_amount_or_for_presence()
    {
        var manager = StartManager();

        Assert.True(manager.ContainsItem(new Item("Coin", 10)));
        Assert.False(manager.ContainsItem(new Item("Coin", 11)));
        // A stack with an amount of 0 or less asks only whether the item is present. Bolt is held
        // with 0 and counts as present, and so does Key when asked for with -5.
        Assert.True(manager.ContainsItem(new Item("Bolt")));
        Assert.True(manager.ContainsItem("Level 1", new Item("Key", -5)));
        Assert.False(manager.ContainsItem(new Item("", 0)));
        Assert.False(manager.ContainsItem("Level 1", "Coin"));
    }

    [Fact]
    public void Clearing_keeps_the_base_inventory_and_saves_once_even_with_nothing_else_to_clear()
    {
        var config = Config();
        // Only Base is left, so the clearing below has nothing to remove and must still cause a
        // write.
        config.InitialItems.Remove("Level 1");
        var manager = StartManager(config);
        _game.SaveNow();
        var seeded = _game.ReadFile(Key);

        manager.ClearInventoriesExceptBase();
        _game.SaveNow();

        // One write for the seed and one for the clearing, both with the same text.
        Assert.Equal(2, _game.Database.WriteCount);
        Assert.Equal(seeded, _game.ReadFile(Key));
        Assert.Equal(10, manager.GetItem("Coin").Amount);

        manager.AddItem("Level 3", "Key", 1, false);
        manager.ClearInventoriesExceptBase();
        Assert.Null(manager.GetItems("Level 3"));
        // Only the addition was announced: dropping Level 3 raises no removal event for the Key it
        // held.
        Assert.Equal(new[] { "manager + Level 3 Key 1" }, _events);
    }

    [Fact]
    public void Capacity_lets_an_inventory_fill_only_to_strictly_below_it()
    {
        var manager = StartManager();
        var bag = Component(manager, "Bag", capacity: 10);
        bag.AddItem("Coin", 6, false);
        _events.Clear();

        // The total has to stay below the capacity: 6 + 4 = 10 is refused whole, while 6 + 3 = 9
        // fits. Different items count towards the same total.
        Assert.False(bag.CanAdd(4));
        bag.AddItem("Coin", 4, true);
        Assert.Empty(_events);
        Assert.Equal(6, bag.GetItem("Coin").Amount);

        bag.AddItem("Bolt", 3, false);
        Assert.Equal(new[] { "manager + Bag Bolt 3", "inventory + Bag Bolt 3" }, _events);
        Assert.Equal(9, bag.GetItems().Sum(i => i.Amount));
    }

    [Fact]
    public void Without_capacity_or_manager_an_inventory_accepts_anything_or_nothing()
    {
        var manager = StartManager();
        var chest = Component(manager, "Chest");
        Assert.True(chest.CanAdd(int.MaxValue));

        // Without a manager, additions and removals do nothing and raise nothing. Items is then
        // null, but GetItems still returns an empty list that can be looped over.
        var loose = Component(null, "Loose");
        loose.AddItem("Coin", 1, true);
        loose.RemoveItem("Coin", 1, true);

        Assert.False(loose.ContainsItem("Coin"));
        Assert.Null(loose.Items);
        Assert.Empty(loose.GetItems());
        Assert.Empty(_events);
    }

    [Fact]
    public void Removing_everything_empties_each_stack_with_a_pair_of_events_each_and_keeps_the_entries()
    {
        var manager = StartManager();
        var bag = Component(manager, "Bag");
        bag.AddItem("Coin", 2, false);
        bag.AddItem("Bolt", 1, false);
        bag.AddItem("Key", 5, false);
        // Clears the pending write of the seed and the additions, so the pending key at the end
        // can only come from the removal.
        _game.SaveNow();
        _events.Clear();

        bag.RemoveAllItems();

        // Stacks are emptied in the order they were added, and for each one the manager's event
        // comes before the inventory's.
        Assert.Equal(new[]
        {
            "manager - Bag Coin 2", "inventory - Bag Coin 2",
            "manager - Bag Bolt 1", "inventory - Bag Bolt 1",
            "manager - Bag Key 5", "inventory - Bag Key 5",
        }, _events);
        // The entries stay with an amount of 0, so asking for presence still succeeds after
        // everything was removed.
        Assert.All(new[] { "Coin", "Bolt", "Key" }, id => Assert.True(bag.ContainsItem(id)));
        Assert.All(bag.GetItems(), item => Assert.Equal(0, item.Amount));
        Assert.True(_game.Database.IsPending(Key));
    }

    [Fact]
    public void An_inventory_refuses_a_removal_of_more_than_it_holds_whole()
    {
        var manager = StartManager();
        var bag = Component(manager, "Bag");
        bag.AddItem("Coin", 2, false);
        _events.Clear();

        // Both overloads refuse 3 of 2 outright; the request is not cut down to the 2 that are
        // held.
        bag.RemoveItem("Coin", 3, true);
        bag.RemoveItem(new Item("Coin", 3), true);

        Assert.Empty(_events);
        Assert.Equal(2, bag.GetItem("Coin").Amount);
    }

    [Fact]
    public void A_capacity_copy_carries_its_value()
    {
        var copy = (CapacityAttribute)new CapacityAttribute(12).CopyInstance();
        Assert.Equal(12, copy.Value);
        // Equality goes by class and ignores the value, so 12 equals 1. That is why the value is
        // checked separately above.
        Assert.Equal(new CapacityAttribute(1), copy);
        // The hash comes from the class name, in line with that equality. It is computed here
        // instead of written as a number because .NET string hashes differ between processes.
        Assert.Equal("CapacityAttribute".GetHashCode(), copy.GetHashCode());
    }
}
