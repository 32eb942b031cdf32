/*
 * Runs UpgradeManager inside a test game and checks which steps it buys, what they cost and what
 * it stores under the database key. The constructor sets up the tracks and 30 coins before the
 * game runs. A test may then replace the starting items or write a stored file, and only after
 * that calls Start. Results are read three ways: through the manager's answers, the coins left and
 * the exact text of the stored map.
 */
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;
using Implementations.Purchases;
using Implementations.Upgrades;

namespace Salvage.Tests.Progression;

public sealed class UpgradeManagerTests : IDisposable
{
    private const string Key = "Upgrade";
    private const string StoredMapType = "System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.String, System.Private.CoreLib]], System.Private.CoreLib";

    // three levels, a new game starts at index 2, so CurrentLevel is 2
    private readonly LevelsGame _game = new(levelsCount: 3, startLevel: 2);

    public UpgradeManagerTests()
    {
        // Pistol: a -> b (10 coins, unlocked from level 3) -> c (20 coins). Shotgun: no starting step.
        var upgrades = new UpgradeConfig { UpgradeDatabaseKey = Key };
        upgrades.StartingUpgrades["Pistol"] = "a";
        upgrades.UpgradeDatas["Pistol"] = new List<IData> { Step("a", null), Step("b", 10, unlockLevel: 3), Step("c", 20, unlockLevel: 2) };
        upgrades.UpgradeDatas["Shotgun"] = new List<IData> { Step("s1", null), Step("s2", 1) };
        _game.Upgrades = upgrades;
        _game.Inventories.InitialItems[LevelsGame.BaseInventory] = new List<Item> { new("Coin", 30) };
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Resolved on each use and not kept in a field, so a test that calls Restart does not go on
    /// with a manager it got before.
    /// </summary>
    private UpgradeManager Upgrades => _game.Resolve<UpgradeManager>();

    /// <summary>
    /// An item that is not held counts as 0, so spending the last coin can be checked like any
    /// other amount.
    /// </summary>
    private int Coins => _game.Resolve<InventoriesManager>().GetItem("Coin")?.Amount ?? 0;

    /// <summary>
    /// A null price or unlock level leaves that attribute off the step altogether, which is not the
    /// same as a value of 0.
    /// </summary>
    private static UpgradeData Step(string id, int? price, int? unlockLevel = null)
    {
        var step = UpgradeConfigTests.Step(id);
        if (price != null)
            step.AddAttribute<StaticsTag, PriceAttribute>(null, new PriceAttribute(new ItemPrice("Coin", price.Value)));
        if (unlockLevel != null)
            step.AddAttribute<StaticsTag, LevelUnlockAttribute>(null, new LevelUnlockAttribute(unlockLevel.Value));
        return step;
    }

    private static string IdOf(IData data) => (data as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value;

    /// <summary>
    /// The comparison is on the whole text, so the type entry must come first and there are no
    /// spaces: the pair "Pistol":"a" ends up right after the type name and a comma.
    /// </summary>
    private static string StoredMap(string pairs) => "{\"$type\":\"" + StoredMapType + "\"," + pairs + "}";

    [Fact]
    public void A_track_moves_one_step_per_purchase_and_is_read_back_after_each_restart()
    {
        _game.Start();
        // The starting step is stored without any purchase. Shotgun has no starting step and so no
        // entry in the map.
        Assert.Equal(StoredMap("\"Pistol\":\"a\""), _game.ReadFileAfterSave(Key));
        Assert.Equal(("a", "b"), (IdOf(Upgrades.GetUpgradeData("Pistol")), IdOf(Upgrades.GetNextUpgradeData("Pistol"))));
        var upgraded = 0;
        Upgrades.OnUpgraded += () => upgraded++;

        Assert.True(Upgrades.TryUpgrade("Pistol"));
        // Step b costs 10 of the 30 coins and leaves 20, which is just the price of c, so the
        // track ends with 0 coins.
        Assert.Equal((1, 20), (upgraded, Coins));
        Assert.Equal(StoredMap("\"Pistol\":\"b\""), _game.ReadFileAfterSave(Key));

        _game.Restart();
        Assert.Equal(("b", "c"), (IdOf(Upgrades.GetUpgradeData("Pistol")), IdOf(Upgrades.GetNextUpgradeData("Pistol"))));
        Assert.True(Upgrades.TryUpgrade("Pistol"));
        Assert.Equal(StoredMap("\"Pistol\":\"c\""), _game.ReadFileAfterSave(Key));

        _game.Restart();
        upgraded = 0;
        // Subscribed again after the restart with the count back at 0, so the refused purchase
        // below is seen to raise no event.
        Upgrades.OnUpgraded += () => upgraded++;
        Assert.Equal("c", IdOf(Upgrades.GetUpgradeData("Pistol")));
        Assert.Null(Upgrades.GetNextUpgradeData("Pistol"));
        Assert.False(Upgrades.CanUpgrade("Pistol"));
        Assert.False(Upgrades.TryUpgrade("Pistol"));
        Assert.Equal((0, 0), (upgraded, Coins));
        Assert.Empty(_game.Log.Errors);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_next_step_is_bought_only_when_its_price_is_held(int coins, bool bought)
    {
        // Replaces the constructor's 30 coins before Start. The rows sit on both sides of b's
        // price of 10: 9 is one short, 10 is exact.
        _game.Inventories.InitialItems[LevelsGame.BaseInventory] = new List<Item> { new("Coin", coins) };
        _game.Start();
        _game.SaveNow();
        var upgraded = 0;
        Upgrades.OnUpgraded += () => upgraded++;

        Assert.Equal(bought, Upgrades.CanUpgrade("Pistol"));
        Assert.Equal(bought, Upgrades.TryUpgrade("Pistol"));

        Assert.Equal(bought ? 0 : 9, Coins);
        Assert.Equal(bought ? 1 : 0, upgraded);
        Assert.Equal(bought ? "b" : "a", IdOf(Upgrades.GetUpgradeData("Pistol")));
        Assert.Equal(StoredMap(bought ? "\"Pistol\":\"b\"" : "\"Pistol\":\"a\""), _game.ReadFileAfterSave(Key));
    }

    [Fact]
    public void A_level_unlock_above_the_current_level_hides_the_step_but_does_not_stop_its_purchase()
    {
        _game.Start();
        Assert.Equal(2, _game.Manager.CurrentLevel);

        // CurrentLevel is 2 and b asks for 3, so the step is not available, yet 30 coins cover its
        // price of 10 and CanUpgrade still agrees.
        Assert.False(Upgrades.IsUpgradeAvailable("Pistol")); // b unlocks at 3
        Assert.True(Upgrades.CanUpgrade("Pistol"));
        Assert.True(Upgrades.TryUpgrade("Pistol"));
        Assert.True(Upgrades.IsUpgradeAvailable("Pistol")); // c unlocks at 2, 20 coins held

        Assert.True(Upgrades.TryUpgrade("Pistol"));
        Assert.False(Upgrades.IsUpgradeAvailable("Pistol")); // no step after c
    }

    /// <summary>
    /// The columns are the stored text, the step shown, whether there is a next step that can be
    /// bought, and whether the file is moved aside. The first and third rows can be read, so the
    /// file stays, but with no known current step the track shows a and cannot go on. The last row
    /// is valid JSON but a list, not a map, and counts as damaged.
    /// </summary>
    [Theory]
    [InlineData("{\"Pistol\":\"z\"}", "a", false, false)] // a step the track no longer has
    [InlineData("{\"Pistol\":\"b\"}", "b", true, false)] // no type names: read all the same
    [InlineData("null", "a", false, false)] // no current steps at all
    [InlineData("{\"Pistol\":", "a", true, true)] // damaged: the starting steps again
    [InlineData("[\"b\"]", "a", true, true)]
    public void A_stored_map_is_read_with_plain_settings_and_a_damaged_one_is_moved_aside(string stored, string current, bool canGoOn, bool movedAside)
    {
        _game.WriteFile(Key, stored);
        _game.Start();

        Assert.Equal(current, IdOf(Upgrades.GetUpgradeData("Pistol")));
        Assert.Equal(canGoOn, Upgrades.GetNextUpgradeData("Pistol") != null);
        Assert.Equal(canGoOn, Upgrades.TryUpgrade("Pistol"));
        Assert.Equal(movedAside, File.Exists(_game.FileOf(Key) + ".corrupt"));
        Assert.Equal(movedAside, _game.Log.Errors.Any(e => e.Contains("cannot be read")));
    }

    [Fact]
    public void A_track_without_a_starting_step_shows_its_first_step_and_is_never_upgraded()
    {
        _game.Start();

        // Without a current step the first one is shown but no next one is found, so s2 is refused
        // although it costs 1 coin and 30 are held. Rocket is not in the config at all and is
        // refused the same way.
        Assert.Equal("s1", IdOf(Upgrades.GetUpgradeData("Shotgun")));
        Assert.Null(Upgrades.GetNextUpgradeData("Shotgun"));
        Assert.False(Upgrades.CanUpgrade("Shotgun"));
        Assert.False(Upgrades.IsUpgradeAvailable("Shotgun"));
        Assert.False(Upgrades.TryUpgrade("Shotgun"));
        Assert.False(Upgrades.TryUpgrade("Rocket"));
        Assert.Equal(30, Coins);
    }

    [Theory]
    [InlineData(true, 5, 5, true)]
    [InlineData(true, 5, 6, false)]
    [InlineData(false, 0, 0, false)] // the item is not held at all
    public void Can_purchase_takes_item_prices_held_in_the_base_inventory(bool held, int amount, int price, bool expected)
    {
        _game.Inventories.InitialItems[LevelsGame.BaseInventory] = held ? new List<Item> { new("Bolt", amount) } : new List<Item>();
        // These 99 bolts would cover the price in each row, so the two false rows fail if another
        // inventory is counted. In the last row even a price of 0 is refused.
        _game.Inventories.InitialItems["Factory"] = new List<Item> { new("Bolt", 99) };
        _game.Start();

        Assert.Equal(expected, Upgrades.CanPurchase(new ItemPrice("Bolt", price)));
        Assert.False(Upgrades.CanPurchase(null));
    }
}
