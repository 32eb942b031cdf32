/*
 * Checks how prices are paid from an inventory, how a purchases service picks a handler for a
 * price, and how a price attribute reports changes. The tests that move items build a manager with
 * a known number of bolts on the game's database, wrap it in an item price handler, and compare
 * balances, events and pending saves before and after. The dispatch test uses recording handlers
 * instead, which write into one shared list so that the order across handlers can be asserted.
 */
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;
using Implementations.Purchases;
using Services.Purchases;

namespace Salvage.Tests.Economy;

public class PurchasesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no test sees another's
    /// database; Dispose then releases the game.
    /// </summary>
    private readonly EconomyGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Yields a started manager whose base inventory holds the given number of bolts. Construct has
    /// to come before Initialize, because it hands over the config and database that the starting
    /// items depend on.
    /// </summary>
    private InventoriesManager Inventories(int bolts)
    {
        var config = new InventoriesConfig { InventoryDatabaseKey = "inventories", InventoryDefaultId = "Base" };
        config.InitialItems["Base"] = new List<Item> { new Item("Bolt", bolts) };
        var manager = new InventoriesManager();
        manager.Construct(config, ItemFixtures.Manager("Bolt"), _game.Database);
        manager.Initialize();
        return manager;
    }

    private ItemPriceHandler Handler(InventoriesManager inventories)
    {
        var handler = new ItemPriceHandler();
        handler.Construct(inventories);
        return handler;
    }

    /// <summary>
    /// Adds nothing to its base on purpose: only its runtime type differs, which forces the service
    /// to look for a handler by base class.
    /// </summary>
    private class DiscountPrice : ItemPrice
    {
        public DiscountPrice(string itemDataId, int amount) : base(itemDataId, amount)
        {
        }
    }

    private class TicketPrice : IPrice
    {
    }

    private sealed class Status : IPriceStatus
    {
    }

    /// <summary>A handler that records what it is asked and what was called when.</summary>
    private sealed class RecordingHandler<T> : PriceHandler<T> where T : IPrice
    {
        /// <summary>
        /// The caller passes the same list to several handlers, so entries from different handlers
        /// end up in one sequence.
        /// </summary>
        public readonly List<string> Calls;
        public readonly IPriceStatus Status = new Status();

        public RecordingHandler(List<string> calls) => Calls = calls;

        public override void Initialize() => Calls.Add("initialize " + typeof(T).Name);

        public override IPriceStatus GetPriceStatus(IPrice price) => Status;

        public override bool CanPurchase(IPrice price) => true;

        /// <summary>
        /// Records both the class the handler is registered for and the class of the price it got,
        /// so "ItemPrice pays DiscountPrice" proves a derived price reached the base class handler.
        /// </summary>
        public override Task<bool> TryPurchase(IPrice price)
        {
            Calls.Add($"{typeof(T).Name} pays {price.GetType().Name}");
            return Task.FromResult(true);
        }
    }

    [Fact]
    public void An_item_price_is_paid_whole_from_the_base_inventory_and_not_twice()
    {
        var inventories = Inventories(5);
        var removed = new List<string>();
        inventories.OnItemRemoved += (inventory, item, amount) => removed.Add($"{inventory} {item} {amount}");
        var handler = Handler(inventories);
        var price = new ItemPrice("Bolt", 5);
        // Flushes whatever the set-up left to write, so that a pending save seen later can only
        // come from the purchase.
        _game.SaveNow();

        Assert.True(handler.CanPurchase(price));
        Assert.True(ItemFixtures.Answer(handler.TryPurchase(price)));
        Assert.Equal(0, inventories.GetItem("Bolt").Amount);
        // Paying 5 of 5 leaves an entry with amount 0 rather than removing the item, so
        // ContainsItem still answers true.
        Assert.True(inventories.ContainsItem("Bolt"));
        Assert.True(_game.Database.IsPending("inventories"));

        // With 0 bolts left the same price is refused, and the single removal event below shows
        // that the refusal took nothing.
        Assert.False(handler.CanPurchase(price));
        Assert.False(ItemFixtures.Answer(handler.TryPurchase(price)));
        Assert.Equal(new[] { "Base Bolt 5" }, removed);
    }

    /// <summary>
    /// Each row fails for its own reason against the 3 bolts the test holds: 4 is one too many, Gem
    /// is not held, and the last rows give a null id, a foreign price class and a null price.
    /// </summary>
    public static TheoryData<string, IPrice> Unpayable => new()
    {
        { "more than held", new ItemPrice("Bolt", 4) },
        { "an item not held", new ItemPrice("Gem", 1) },
        { "no item id", new ItemPrice(null, 1) },
        { "not an item price", new TicketPrice() },
        { "no price", null },
    };

    [Theory]
    [MemberData(nameof(Unpayable))]
    public void Prices_that_cannot_be_paid_take_nothing(string name, IPrice price)
    {
        var inventories = Inventories(3);
        var removed = 0;
        inventories.OnItemRemoved += (_, _, _) => removed++;
        var handler = Handler(inventories);
        _game.SaveNow();

        Assert.False(handler.CanPurchase(price), name);
        Assert.False(ItemFixtures.Answer(handler.TryPurchase(price)), name);
        Assert.Equal(3, inventories.GetItem("Bolt").Amount);
        Assert.Equal(0, removed);
        // A refused purchase must not even schedule a write; the earlier SaveNow makes this check
        // meaningful.
        Assert.False(_game.Database.IsPending("inventories"));
        Assert.Null(handler.GetPriceStatus(price));
    }

    [Fact]
    public void A_derived_price_is_served_by_the_base_class_handler_and_then_found_directly()
    {
        var inventories = Inventories(5);
        var service = new PurchasesService(new IPriceHandler[] { Handler(inventories) });

        // No handler is registered for DiscountPrice itself. The first purchase resolves it
        // through ItemPrice and the service remembers the match, so the second is found directly.
        // Both take bolts: 5 - 2 - 3 = 0.
        Assert.False(service.ServesDirectly(typeof(DiscountPrice)));
        Assert.True(ItemFixtures.Answer(service.TryPurchase(new DiscountPrice("Bolt", 2))));
        Assert.True(service.ServesDirectly(typeof(DiscountPrice)));
        Assert.True(ItemFixtures.Answer(service.TryPurchase(new DiscountPrice("Bolt", 3))));

        Assert.Equal(0, inventories.GetItem("Bolt").Amount);
        Assert.Null(service.GetPriceStatus(new ItemPrice("Bolt", 1)));
    }

    [Fact]
    public void The_service_initialises_handlers_in_order_refuses_a_second_one_per_class_and_dispatches_by_class()
    {
        var calls = new List<string>();
        var tickets = new RecordingHandler<TicketPrice>(calls);
        var items = new RecordingHandler<ItemPrice>(calls);
        var duplicate = new RecordingHandler<TicketPrice>(calls);
        // The null entry is skipped, and the second TicketPrice handler is dropped because the
        // first one for a class wins.
        var service = new PurchasesService(new IPriceHandler[] { tickets, null, items, duplicate });

        Assert.Equal(new IPriceHandler[] { tickets, items }, service.Handlers);
        Assert.True(ItemFixtures.Answer(service.TryPurchase(new DiscountPrice("Bolt", 1))));
        Assert.True(ItemFixtures.Answer(service.TryPurchase(new TicketPrice())));
        Assert.Same(tickets.Status, service.GetPriceStatus(new TicketPrice()));
        // The test never calls Initialize itself, so the first two entries come from the service.
        // The dropped duplicate adds no third one, and asking for a status records nothing.
        Assert.Equal(new[] { "initialize TicketPrice", "initialize ItemPrice", "ItemPrice pays DiscountPrice", "TicketPrice pays TicketPrice" }, calls);
    }

    [Fact]
    public void A_price_nobody_serves_has_no_status_and_is_not_bought()
    {
        var manager = new PurchasesManager();
        // With an empty handler list each lookup fails, and the answer is false or null instead of
        // an exception, also for a null price.
        manager.Construct(new PurchasesService(new IPriceHandler[0]));

        Assert.False(ItemFixtures.Answer(manager.TryPurchase(new TicketPrice())));
        Assert.Null(manager.GetPriceStatus(new TicketPrice()));
        Assert.False(ItemFixtures.Answer(manager.TryPurchase(null)));
    }

    [Fact]
    public void A_price_attribute_shares_the_price_and_notifies_only_for_another_one()
    {
        var price = new ItemPrice("Bolt", 2);
        var attribute = new PriceAttribute();
        var raised = new List<string>();
        attribute.OnChanged += a => raised.Add("changed " + ((ItemPrice)((PriceAttribute)a).Price).Amount);
        attribute.OnValueChanged += p => raised.Add("value " + ((ItemPrice)p).Amount);

        // Only the first call changes the held reference from null to the price and raises both
        // events, OnChanged first. The second brings the same price object and the third an
        // attribute of another class, so both stay silent.
        attribute.SetInstance(new PriceAttribute(price));
        attribute.SetInstance(new PriceAttribute(price));
        attribute.SetInstance(new IntAttribute(3));
        var copy = (PriceAttribute)attribute.CopyInstance();

        Assert.Same(price, attribute.Price);
        Assert.Same(price, copy.Price);
        Assert.Same(attribute, attribute.GetInstance());
        Assert.Equal(new[] { "changed 2", "value 2" }, raised);
    }
}
