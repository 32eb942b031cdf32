/*
 * Pins down how item stacks, their definitions and attributes, and the two kinds of container
 * behave. Stacks are read through their id and amount attributes, since an id may be missing
 * altogether and not merely be empty. The container tests record events as short strings, so one
 * comparison covers their order, ids and amounts. SceneItemsContainer and ItemsContainer share
 * some rules but differ in others, such as whether an emptied entry still counts as contained, so
 * a change to one should be checked against the tests of both.
 */
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Items;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Salvage.Tests.Economy;

public class ItemsTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// HasId tells a stack without an id attribute from one whose id is empty. The amount attribute
    /// must exist, or reading its bounds throws, and its bounds are checked here for each stack
    /// described.
    /// </summary>
    private static (bool hasId, string id, int amount) Describe(Item item)
    {
        var id = item.GetAttribute<StaticsTag, IdAttribute>();
        var amount = item.GetAttribute<DynamicsTag, AmountAttribute>();
        Assert.Equal((int.MinValue, int.MaxValue), (amount.MinValue, amount.MaxValue));
        return (id != null, id?.Value, amount.Value);
    }

    /// <summary>
    /// Factories put off construction to the test body, so a constructor that throws fails its own
    /// row and not the whole table. The cast on null picks the overload that takes a definition. In
    /// the last row the amount comes from the argument, 1, and not from the copied stack's 9.
    /// </summary>
    public static TheoryData<string, Func<Item>, bool, string, int> Constructors => new()
    {
        { "none", () => new Item(), true, "", 0 },
        { "id", () => new Item("Coin"), true, "Coin", 0 },
        { "amount", () => new Item(4), true, "", 4 },
        { "id and amount", () => new Item("Coin", 4), true, "Coin", 4 },
        { "definition", () => new Item(ItemFixtures.Definition("Bolt")), true, "Bolt", 0 },
        { "definition and amount", () => new Item(ItemFixtures.Definition("Bolt"), 2), true, "Bolt", 2 },
        { "definition without id", () => new Item(new ItemData(), 2), false, null, 2 },
        { "no definition", () => new Item((IData)null, 2), false, null, 2 },
        { "other item", () => new Item(new Item("Key", 9), 1), true, "Key", 1 },
    };

    [Theory]
    [MemberData(nameof(Constructors))]
    public void Constructors_set_the_id_and_an_unbounded_amount(string name, Func<Item> make, bool hasId, string id, int amount)
    {
        Assert.True((hasId, id, amount) == Describe(make()), name);
    }

    [Fact]
    public void A_stack_copies_only_the_id_of_its_definition_and_owns_that_copy()
    {
        var definition = ItemFixtures.Definition("Bolt");
        definition.AddAttribute<StaticsTag, NameAttribute>(null, new NameAttribute("Rusty bolt"));

        var item = new Item(definition, 1);

        Assert.Null(item.GetAttribute<StaticsTag, NameAttribute>());
        // Only the identity is compared: a shared attribute would let a change to the stack's id
        // reach the definition.
        Assert.NotSame(definition.GetAttribute<StaticsTag, IdAttribute>(), item.GetAttribute<StaticsTag, IdAttribute>());
    }

    [Fact]
    public void The_items_manager_finds_definitions_by_id_and_skips_those_without()
    {
        var bolt = ItemFixtures.Definition("Bolt");
        var config = new ItemsConfig();
        // The definition without an id comes first, to show that skipping it does not stop the
        // ones after it from being found.
        config.ItemsDatas.Add(new ItemData());
        config.ItemsDatas.Add(bolt);
        var manager = new ItemsManager(config);

        // Same is needed here because definitions are equal by kind, so Equal would accept any
        // other definition too.
        Assert.Same(bolt, manager.GetItemData("Bolt"));
        Assert.Null(manager.GetItemData("Gem"));
        Assert.Null(manager.GetItemData(""));
        Assert.Null(manager.GetItemData(null));
    }

    [Fact]
    public void Item_definitions_are_equal_by_kind()
    {
        // Definitions with different ids are still equal, so a set or dictionary keyed by
        // definition would merge them; tell them apart by id.
        Assert.Equal(ItemFixtures.Definition("Bolt"), ItemFixtures.Definition("Coin"));
        Assert.Equal(ItemFixtures.Definition("Bolt").GetHashCode(), new ItemData().GetHashCode());
    }

    [Fact]
    public void Every_unique_id_is_a_fresh_guid_that_never_changes()
    {
        var first = new UniqueIdAttribute();
        var second = new UniqueIdAttribute();
        var value = first.Value;

        // Both ways of setting the value must be ignored without throwing.
        first.SetValue("mine");
        first.SetInstance(second);

        Assert.Equal(value, first.Value);
        Assert.NotEqual(first.Value, second.Value);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.Value);
        // Equality and hash depend on the kind of attribute and not on its value, so two ids that
        // differ still compare equal. String hashes vary between processes but are stable within
        // one run.
        Assert.Equal(first, second);
        Assert.Equal("UniqueIdAttribute".GetHashCode(), first.GetHashCode());
    }

    [Fact]
    public void An_item_attribute_notifies_on_a_new_id_and_on_any_id_over_an_empty_one()
    {
        var attribute = new ItemAttribute();
        var raised = new List<string>();
        attribute.OnChanged += a => raised.Add("changed " + ((ItemAttribute)a).Value);
        attribute.OnValueChanged += v => raised.Add("value " + v);

        // Each call that notifies adds two entries, changed before value. The first two calls
        // notify because the current id is empty, the third because the id is new; repeating Bolt
        // is silent, and so is an instance of another attribute type, which leaves the value at
        // Bolt.
        attribute.SetValue("");
        attribute.SetValue("");
        attribute.SetValue("Bolt");
        attribute.SetValue("Bolt");
        attribute.SetInstance(new IdAttribute("Coin"));
        var copy = (ItemAttribute)attribute.CopyInstance();

        Assert.Equal(new[] { "changed ", "value ", "changed ", "value ", "changed Bolt", "value Bolt" }, raised);
        Assert.Equal("Bolt", copy.Value);
        Assert.Equal("{\"_value\":\"Bolt\"}", JsonConvert.SerializeObject(attribute));
    }

    /// <summary>
    /// The manager behind the container knows only Bolt, so any other id is an unknown item. Events
    /// are recorded as sign, container id, item id and amount.
    /// </summary>
    private static SceneItemsContainer SceneContainer(List<string> events)
    {
        var container = new SceneObject("Chest").AddComponent<SceneItemsContainer>();
        container.Id = "Chest";
        container.Construct(ItemFixtures.Manager("Bolt"));
        container.OnItemAdded += (id, item, amount) => events.Add($"+ {id} {item} {amount}");
        container.OnItemRemoved += (id, item, amount) => events.Add($"- {id} {item} {amount}");
        return container;
    }

    public static TheoryData<string> Containers => new() { "scene", "plain" };

    [Theory]
    [MemberData(nameof(Containers))]
    public void Adding_to_a_stack_without_amount_gives_it_the_amount_and_keeps_its_other_attributes(string kind)
    {
        // as an authored entry may be: an id and a name, no amount
        var held = new Item("Gem", 0);
        held.RemoveAttribute<DynamicsTag, AmountAttribute>();
        held.AddAttribute<StaticsTag, NameAttribute>(null, new NameAttribute("Green Gem"));
        // Two delegates hide the different AddItem signatures, so the steps and checks below are
        // the same for both containers.
        Func<Item> entry;
        Action<int> add;
        if (kind == "scene")
        {
            var scene = SceneContainer(new List<string>());
            // Writing to Items directly places the prepared stack as it is, without going through
            // AddItem.
            scene.Items["Gem"] = held;
            entry = () => scene.GetItem("Gem");
            add = amount => scene.AddItem("Gem", amount, false);
        }
        else
        {
            var plain = new ItemsContainer("Crate");
            plain.Construct(ItemFixtures.Manager("Bolt"));
            plain.Items["Gem"] = held;
            entry = () => plain.GetItem("Gem");
            add = amount => plain.AddItem("Gem", amount);
        }

        // The first call has to create the missing amount as 2 and the second raises it to 5.
        // Replacing the stack instead would lose its name.
        add(2);
        add(3);

        Assert.Same(held, entry());
        Assert.Equal(("Gem", 5), (held.Id, held.Amount));
        Assert.Equal("Green Gem", held.GetAttribute<StaticsTag, NameAttribute>()?.Value);
    }

    [Fact]
    public void A_scene_container_refuses_a_removal_of_more_than_it_holds_and_keeps_an_emptied_entry()
    {
        var events = new List<string>();
        var container = SceneContainer(events);
        container.AddItem("Bolt", 3, true);
        var entry = container.GetItem("Bolt");

        // Asking for 4 of 3 is refused as a whole: nothing is taken and no event is raised.
        container.RemoveItem("Bolt", 4, true);
        Assert.Equal(3, entry.Amount);
        Assert.Equal(new[] { "+ Chest Bolt 3" }, events);

        container.RemoveItem("Bolt", 3, true);
        Assert.Equal(0, entry.Amount);
        Assert.True(container.ContainsItem("Bolt"));
        Assert.False(container.ContainsItem("Bolt", 1));
        // A stack made from an id alone has amount 0, which the emptied entry still satisfies;
        // amount 1 does not.
        Assert.True(container.ContainsItem(new Item("Bolt")));
        Assert.False(container.ContainsItem(new Item("Bolt", 1)));

        container.AddItem("Bolt", 2, true);
        Assert.Same(entry, container.GetItem("Bolt"));
        Assert.Equal(2, entry.Amount);
        Assert.Equal(new[] { "+ Chest Bolt 3", "- Chest Bolt 3", "+ Chest Bolt 2" }, events);
    }

    [Fact]
    public void A_scene_container_holds_unknown_ids_as_stacks_without_an_id()
    {
        var events = new List<string>();
        var container = SceneContainer(events);

        container.AddItem("Gem", 2, false);

        var entry = container.GetItem("Gem");
        // The definition is unknown, so the stack gets no id attribute, and the key it is stored
        // under is what identifies it.
        Assert.Null(entry.GetAttribute<StaticsTag, IdAttribute>());
        Assert.Equal(2, entry.Amount);
        Assert.True(container.ContainsItem("Gem", 2));
        Assert.Equal(new[] { "+ Chest Gem 2" }, events);
    }

    public static TheoryData<string, Item> IgnoredStacks => new()
    {
        { "zero amount", new Item("Bolt", 0) },
        { "negative amount", new Item("Bolt", -1) },
        { "empty id", new Item("", 2) },
        { "no id", new Item((IData)null, 2) },
    };

    [Theory]
    [MemberData(nameof(IgnoredStacks))]
    public void The_item_overloads_ignore_stacks_without_id_or_positive_amount(string name, Item stack)
    {
        var events = new List<string>();
        var container = SceneContainer(events);
        container.AddItem("Bolt", 5, false);
        // Drops the event of the setup, so that only the ignored calls could add one.
        events.Clear();

        container.AddItem(stack, false);
        container.RemoveItem(stack, false);

        // For the negative row the amount alone would prove nothing: 5 could go to 4 and back to
        // 5, and only the events would show it.
        Assert.True(events.Count == 0, name);
        Assert.Equal(5, container.GetItem("Bolt").Amount);
        Assert.Single(container.GetItems());
    }

    [Fact]
    public void A_plain_container_counts_only_positive_entries_and_passes_itself_in_its_events()
    {
        var container = new ItemsContainer("Crate");
        container.Construct(ItemFixtures.Manager("Bolt"));
        var events = new List<string>();
        container.OnItemAdded += (c, item, amount) => events.Add($"+ {c.Id} {item} {amount}");
        container.OnItemRemoved += (c, item, amount) => events.Add($"- {c.Id} {item} {amount}");

        container.AddItem("Bolt", 2);
        container.RemoveItem("Bolt", 3);
        container.RemoveItem("Bolt", 2);
        // Unlike a scene container, this one does not count an emptied entry as contained, though
        // asking for an amount of 0 still succeeds.
        Assert.False(container.ContainsItem("Bolt"));
        Assert.True(container.ContainsItem("Bolt", 0));
        container.AddItem("Bolt", 1);

        Assert.True(container.ContainsItem("Bolt"));
        Assert.Equal(new[] { "+ Crate Bolt 2", "- Crate Bolt 2", "+ Crate Bolt 1" }, events);
    }

    [Fact]
    public void A_plain_container_is_written_with_its_items_as_a_pair_list_and_read_back()
    {
        var container = new ItemsContainer("Crate");
        container.Construct(ItemFixtures.Manager("Bolt"));
        container.AddItem("Bolt", 2);

        var text = JsonConvert.SerializeObject(container, JsonSettings.AllTypes());

        // This is the full type name of a list of key and value pairs. It becomes part of the
        // saved text, so renaming Item, its namespace or its assembly changes the format.
        const string pairList = "System.Collections.Generic.List`1[[System.Collections.Generic.KeyValuePair`2[[System.String, System.Private.CoreLib]," +
                                "[Implementations.Items.Item, Salvage]], System.Private.CoreLib]], System.Private.CoreLib";
        Assert.StartsWith("{\"$type\":\"Implementations.Items.ItemsContainer, Salvage\",\"_id\":\"Crate\"," +
                          "\"_items\":{\"$type\":\"" + pairList + "\",\"$values\":[{\"Key\":\"Bolt\",\"Value\":{\"$type\":\"Implementations.Items.Item, Salvage\"", text);
        // The container read back is never given a manager, so its stacks must be complete from
        // the text alone. Writing it again must give the same text, which also covers what follows
        // the checked beginning.
        var back = JsonConvert.DeserializeObject<ItemsContainer>(text, JsonSettings.AllTypes());
        Assert.Equal("Crate", back.Id);
        Assert.Equal(("Bolt", 2), (back.GetItem("Bolt").Id, back.GetItem("Bolt").Amount));
        Assert.Equal(text, JsonConvert.SerializeObject(back, JsonSettings.AllTypes()));
    }
}
