/*
 * Checks what the item filters select, first from parallel id and amount lists and then from
 * stacks, and how ItemsProvider and ItemsReceiver apply them to a SceneItemsContainer. The case
 * tables hold factories instead of filters, so the containers a filter reads are built inside the
 * running test while its host is alive. Selections are compared as text through Show, and
 * container changes through the events the container raises.
 */
using Implementations.Items;
using Salvage.Platform;

namespace Salvage.Tests.Economy;

public class FiltersTests : IDisposable
{
    /// <summary>
    /// Apart from disposal no test touches the host; it is there so that scene objects are created
    /// while one is running.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Order, duplicates and zero amounts all show up in the text, so one string comparison covers
    /// the whole selection.
    /// </summary>
    private static string Show(List<Item> items) => string.Join(" ", items.Select(i => $"{i.Id}:{i.Amount}"));

    /// <summary>
    /// The container's items manager knows Bolt and Coin only. An amount of 0 skips the add, so the
    /// container starts without any entry instead of with an empty stack.
    /// </summary>
    private static SceneItemsContainer Holding(string itemId, int amount)
    {
        var container = new SceneObject("Stock").AddComponent<SceneItemsContainer>();
        container.Id = "Stock";
        container.Construct(ItemFixtures.Manager("Bolt", "Coin"));
        if (amount != 0)
            container.AddItem(itemId, amount, false);
        return container;
    }

    /// <summary>
    /// Ids and amounts pair up by index. The by-amount filter reports a running total capped at the
    /// maximum minus what is held. With 2 of 10 held the room is 8: Bolt 3 gives 3, Coin repeats
    /// the total 3, and Bolt 9 gives min(3 + 9, 8) = 8. An id past the end of the amounts also
    /// repeats the total. Once the room is used up, the next Bolt ends the walk. In the complex
    /// case Coin:2 is that running total, which wins over the empty filter's later Coin:1.
    /// </summary>
    public static TheoryData<string, Func<IItemsFilter>, string[], int[], string> ListSelections => new()
    {
        { "empty filter, shorter list wins", () => new EmptyItemsFilter(), new[] { "Bolt", "Coin", "Key" }, new[] { 1, 2 }, "Bolt:1 Coin:2" },
        { "by id keeps every match", () => new ByIdItemsFilter("Bolt"), new[] { "Bolt", "Coin", "Bolt" }, new[] { 1, 2, 3 }, "Bolt:1 Bolt:3" },
        { "by id is ordinal", () => new ByIdItemsFilter("Bolt"), new[] { "bolt" }, new[] { 1 }, "" },
        { "by amount caps at the room left", () => new ByAmountItemsFilter("Bolt", Holding("Bolt", 7), 10), new[] { "Bolt" }, new[] { 5 }, "Bolt:3" },
        { "by amount, full container", () => new ByAmountItemsFilter("Bolt", Holding("Bolt", 10), 10), new[] { "Bolt" }, new[] { 5 }, "" },
        { "by amount, other id yields 0", () => new ByAmountItemsFilter("Bolt", Holding("Bolt", 2), 10), new[] { "Coin" }, new[] { 5 }, "Coin:0" },
        { "by amount runs on over the ids", () => new ByAmountItemsFilter("Bolt", Holding("Bolt", 2), 10), new[] { "Bolt", "Coin", "Bolt" }, new[] { 3, 1, 9 }, "Bolt:3 Coin:3 Bolt:8" },
        { "by amount stops at the maximum", () => new ByAmountItemsFilter("Bolt", Holding("Bolt", 0), 4), new[] { "Bolt", "Bolt", "Coin" }, new[] { 6, 1, 1 }, "Bolt:4" },
        { "by amount walks ids past the amounts", () => new ByAmountItemsFilter("Bolt", Holding("Bolt", 0), 9), new[] { "Bolt", "Bolt" }, new[] { 2 }, "Bolt:2 Bolt:2" },
        { "by amount of nothing", () => new ByAmountItemsFilter("Bolt", Holding("Bolt", 0), 9), new string[0], new int[0], "" },
        { "complex keeps the first per id", () => new ComplexItemsFilter(new List<IItemsFilter> { new ByAmountItemsFilter("Bolt", Holding("Bolt", 8), 10), new EmptyItemsFilter() }),
            new[] { "Bolt", "Coin" }, new[] { 5, 1 }, "Bolt:2 Coin:2" },
        { "complex without filters", () => new ComplexItemsFilter(), new[] { "Bolt" }, new[] { 1 }, "" },
    };

    [Theory]
    [MemberData(nameof(ListSelections))]
    public void Filters_select_from_parallel_lists(string name, Func<IItemsFilter> filter, string[] ids, int[] amounts, string expected)
    {
        // The message is built even when the check passes, so every case selects twice, each time
        // with a fresh filter, container and lists.
        Assert.True(expected == Show(filter().Select(ids.ToList(), amounts.ToList())), name + ": " + Show(filter().Select(ids.ToList(), amounts.ToList())));
    }

    /// <summary>
    /// Holds a zero stack, an unnamed stack and a second Bolt, so that skipping, capping and
    /// first-per-id rules each have something to act on. Each call builds a new list.
    /// </summary>
    private static List<Item> Stacks() => new() { new Item("Bolt", 6), new Item("Coin", 0), new Item("Coin", 2), new Item("", 3), new Item("Bolt", 1) };

    /// <summary>
    /// In the by-amount case 1 of 5 is held, so the room is 4: Bolt 6 is cut to 4, and Bolt 1 is
    /// reported as the capped total 4 again, not as 4 more. Coin is left out here, unlike in the
    /// list form. The complex result follows the order of its filters, so Coin comes first, and the
    /// later Bolt:1 is dropped as a repeated id.
    /// </summary>
    public static TheoryData<string, Func<IItemsFilter>, string> StackSelections => new()
    {
        { "by id skips empty and unnamed stacks", () => new ByIdItemsFilter("Coin"), "Coin:2" },
        { "by amount caps each stack, then the total", () => new ByAmountItemsFilter("Bolt", Holding("Bolt", 1), 5), "Bolt:4 Bolt:4" },
        { "complex of two by-id filters", () => new ComplexItemsFilter(new List<IItemsFilter> { new ByIdItemsFilter("Coin"), new ByIdItemsFilter("Bolt") }), "Coin:2 Bolt:6" },
    };

    [Theory]
    [MemberData(nameof(StackSelections))]
    public void Filters_select_from_stacks(string name, Func<IItemsFilter> filter, string expected)
    {
        var selected = Show(filter().Select(Stacks()));
        Assert.True(expected == selected, name + ": " + selected);
    }

    [Fact]
    public void The_empty_filter_hands_back_the_very_stacks_it_was_given()
    {
        var stacks = Stacks();
        // No copy is made, so a caller that changes the selection changes the list it passed in.
        Assert.Same(stacks, new EmptyItemsFilter().Select(stacks));
    }

    [Fact]
    public void A_provider_offers_what_its_filter_selects_and_gives_out_whole_amounts_only()
    {
        var stock = Holding("Bolt", 3);
        stock.AddItem("Coin", 4, false);
        var provider = new SceneObject("Shop").AddComponent<ItemsProvider>();
        provider.ItemsContainer = stock;
        provider.ItemsFilter = new ByIdItemsFilter("Coin");
        var removed = new List<string>();
        // Records every removal, so the single entry expected below also proves that the three
        // refused requests took nothing.
        stock.OnItemRemoved += (_, item, amount) => removed.Add($"{item} {amount}");

        Assert.Equal("Coin:4", Show(provider.GetProvidedItems()));
        Assert.False(provider.TryProvide("Bolt", 4));
        Assert.False(provider.TryProvide(new Item("Bolt", 0)));
        Assert.False(provider.TryProvide(new Item("", 1)));
        // The filter decides what is offered, not what may be taken.
        Assert.True(provider.TryProvide(new Item("Bolt", 3)));
        Assert.Equal(new[] { "Bolt 3" }, removed);
        // Taking the last Bolt leaves a stack of 0 in the container; GetItem still finds it.
        Assert.Equal(0, stock.GetItem("Bolt").Amount);
    }

    [Fact]
    public void A_receiver_tops_its_container_up_to_the_filter_maximum()
    {
        var stock = Holding("Bolt", 7);
        var receiver = new SceneObject("Factory").AddComponent<ItemsReceiver>();
        receiver.ItemsContainer = stock;
        // The filter reads the same container the receiver fills, so each call sees the room left
        // by the one before. The first 5 is cut to 10 - 7 = 3, and the second finds no room.
        receiver.ItemsFilter = new ByAmountItemsFilter("Bolt", stock, 10);
        var added = new List<string>();
        stock.OnItemAdded += (_, item, amount) => added.Add($"{item} {amount}");

        receiver.Receive("Bolt", 5);
        receiver.Receive("Bolt", 5);
        receiver.Receive("Coin", 5);

        Assert.Equal(new[] { "Bolt 3" }, added);
        Assert.Equal(10, stock.GetItem("Bolt").Amount);
        // The filter lets Coin through only with an amount of 0, which must not create an entry.
        Assert.Null(stock.GetItem("Coin"));
    }

    [Fact]
    public void A_receiver_of_stacks_adds_each_selected_stack_in_order()
    {
        var stock = Holding("Bolt", 0);
        var receiver = new SceneObject("Chest").AddComponent<ItemsReceiver>();
        receiver.ItemsContainer = stock;
        receiver.ItemsFilter = new EmptyItemsFilter();
        var added = new List<string>();
        stock.OnItemAdded += (_, item, amount) => added.Add($"{item} {amount}");

        receiver.Receive(Stacks());

        // The empty filter passes all five stacks on, yet the zero Coin and the unnamed stack are
        // not added. The two Bolts raise separate events and merge into 6 + 1 = 7.
        Assert.Equal(new[] { "Bolt 6", "Coin 2", "Bolt 1" }, added);
        Assert.Equal("Bolt:7 Coin:2", Show(stock.GetItems()));
    }

    [Fact]
    public void A_receiver_that_lets_everything_through_adds_each_countable_pickup_and_allocates_nothing_for_it()
    {
        var stock = Holding("Bolt", 0);
        var receiver = new SceneObject("Player").AddComponent<ItemsReceiver>();
        receiver.ItemsContainer = stock;
        receiver.ItemsFilter = new EmptyItemsFilter();
        var added = new List<string>();
        Action<string, string, int> record = (_, item, amount) => added.Add($"{item} {amount}");
        stock.OnItemAdded += record;
        // a listener that receives again from inside the container's event (a reward for a pickup)
        var rewarded = false;
        // The flag is set before the nested Receive and only Bolt triggers it, so the reward is
        // given once and cannot recurse. The recorder subscribed first, which is why "Bolt 5" is
        // logged ahead of "Coin 1".
        stock.OnItemAdded += (_, item, _) =>
        {
            if (item != "Bolt" || rewarded) return;
            rewarded = true;
            receiver.Receive("Coin", 1);
        };

        // Zero, negative, null and empty-id pickups are dropped. The rest give 5 + 1 = 6 Bolts
        // and, with the nested reward, 1 + 2 = 3 Coins.
        foreach (var (id, amount) in new[] { ("Bolt", 5), ("Bolt", 0), ("Bolt", -2), (null, 3), ("", 3), ("Coin", 2), ("Bolt", 1) })
            receiver.Receive(id, amount);

        Assert.Equal(new[] { "Bolt 5", "Coin 1", "Coin 2", "Bolt 1" }, added);
        Assert.Equal("Bolt:6 Coin:3", Show(stock.GetItems()));

        // a stack already held takes a pickup without garbage
        stock.OnItemAdded -= record;
        // The recorder must be detached before measuring, because formatting its text would
        // allocate. The rewarding listener stays attached but returns at once, and the Bolt stack
        // already exists.
        var before = GC.GetAllocatedBytesForCurrentThread();
        receiver.Receive("Bolt", 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8, stock.GetItem("Bolt").Amount);
    }
}
