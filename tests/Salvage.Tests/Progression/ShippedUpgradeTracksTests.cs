/*
 * Walks each shipped upgrade track from its starting step to its last, buying every step with the
 * real upgrade, inventory and levels managers. For each step the test moves the game to the unlock
 * level, holds one unit less than the price, then the full price, and buys. The inventory must be
 * empty of the price item afterwards, so the next step starts from nothing.
 */
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;
using Implementations.Levels;
using Implementations.Purchases;
using Implementations.Upgrades;
using Salvage.Platform;

namespace Salvage.Tests.Progression;

/// <summary>
/// Every step of every shipped upgrade track can be bought: from its starting step, each next step is
/// offered at its unlock level (which the shipped levels reach) and bought with exactly its price.
/// </summary>
public sealed class ShippedUpgradeTracksTests : IDisposable
{
    private readonly LevelsGame _game;
    private readonly UpgradeConfig _upgrades;

    public ShippedUpgradeTracksTests()
    {
        var library = ContentLibrary.Open();
        var errors = new ContentErrors();
        _upgrades = (UpgradeConfig)library.LoadAsset("configs/progression/UpgradeConfig", typeof(UpgradeConfig), errors);
        var levels = (LevelsConfig)library.LoadAsset("configs/progression/LevelsConfig", typeof(LevelsConfig), errors);
        var items = (ItemsConfig)library.LoadAsset("configs/ItemsConfig", typeof(ItemsConfig), errors);
        Assert.True(errors.Count == 0, errors.ToString());
        // Upgrades and items are handed over before Start, which builds the game from them.
        _game = new LevelsGame(levels.LoopsLevelsDatas.Count, levels.StartLevel) { Upgrades = _upgrades };
        _game.Items.ItemsDatas.AddRange(items.ItemsDatas);
        _game.Start();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_step_of_every_track_is_offered_and_bought_with_its_price()
    {
        var manager = _game.Resolve<UpgradeManager>();
        var inventories = _game.Resolve<InventoriesManager>();
        // Waits for the first level to begin, so the level changes counted below come from the
        // test's own SetLevel calls.
        _game.StepUntilLevelChanges(1);

        var bought = new List<string>();
        foreach (var (track, steps) in _upgrades.UpgradeDatas)
        {
            Assert.True(_upgrades.StartingUpgrades.ContainsKey(track), $"the track {track} has no starting step");
            // The next step is asked for again after each purchase, because buying moves the track
            // on; null marks its end.
            for (var next = manager.GetNextUpgradeData(track); next != null; next = manager.GetNextUpgradeData(track))
            {
                var step = (UpgradeData)next;
                var id = step.GetAttribute<StaticsTag, IdAttribute>().Value;
                // A step without a price gives null, which fails the type check as well.
                var price = Assert.IsType<ItemPrice>(step.GetAttribute<StaticsTag, PriceAttribute>()?.Price);
                // A step with no unlock attribute counts as unlocked from level 0.
                var unlock = step.GetAttribute<StaticsTag, LevelUnlockAttribute>()?.Value ?? 0;

                // the level the step unlocks at is one the levels manager goes to
                var changes = _game.LevelChanges;
                _game.Manager.SetLevel(unlock);
                _game.StepUntilLevelChanges(changes + 1);
                Assert.True(unlock <= _game.Manager.CurrentLevel, $"{id} unlocks at level {unlock}, the levels stop at {_game.Manager.CurrentLevel}");

                // With a price of 100 this holds 99, which must not be enough; the single unit
                // added below makes exactly 100.
                inventories.AddItem(price.ItemDataId, price.Amount - 1, true);
                Assert.False(price.Amount > 0 && manager.IsUpgradeAvailable(track), $"{id} is offered for less than its price");
                inventories.AddItem(price.ItemDataId, 1, true);
                Assert.True(manager.IsUpgradeAvailable(track), $"{id} is not offered at level {unlock} with its price held");
                Assert.True(manager.TryUpgrade(track), $"{id} could not be bought");

                Assert.Equal(id, ((UpgradeData)manager.GetUpgradeData(track)).GetAttribute<StaticsTag, IdAttribute>().Value);
                // Spent completely: the item may be gone from the inventory or remain with amount
                // zero.
                Assert.Equal(0, inventories.GetItem(price.ItemDataId)?.Amount ?? 0);
                bought.Add(id);
            }
            Assert.Same(steps[^1], manager.GetUpgradeData(track));
        }

        // The loop would pass on an empty config, so each of these tracks must have sold at least
        // one step.
        foreach (var weapon in new[] { "Pistol", "SMG", "Auto Rifle", "Shotgun", "Armor" })
            Assert.Contains(bought, id => id.StartsWith(weapon, StringComparison.Ordinal));
    }
}
