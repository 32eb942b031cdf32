/*
 * Changes the inventories through their manager and reads the result from the panels of the live
 * gameplay screen. A panel is tied to its item by ItemId and holds an AmountAttribute while it
 * watches an amount; the tests use that reference to tell a watching panel from an idle one.
 * Amounts of a thousand and more appear shortened, such as 1.2K.
 */
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

/// <summary>The gameplay screen's coin counter and carried-item panels on the shipped template.</summary>
public class ItemPanelTests
{
    /// <summary>
    /// Inactive objects are searched as well, since a panel without an amount is hidden. Single
    /// makes the test fail if an item has no panel or more than one.
    /// </summary>
    private static ItemPanel Panel(GameplayScreen screen, string item)
        => screen.SceneObject.GetComponentsInChildren<ItemPanel>(includeInactive: true).Single(p => p.ItemId == item);

    private static string Amount(ItemPanel panel) => panel.Text.Content;

    [Fact]
    public void Only_the_items_the_player_holds_above_zero_have_a_panel_and_each_shows_its_amount()
    {
        using var game = new ScreensGame();
        var screen = game.Gameplay;
        var panels = screen.SceneObject.GetComponentInChildren<ItemPanelController>(includeInactive: true).ItemPanels;
        Assert.Equal(9, panels.Length);
        Assert.All(panels, p => Assert.False(p.SceneObject.ActiveSelf));

        game.Inventories.AddItem(ScreensGame.Inventory, "Wrench Item", 3, true);
        var wrench = Panel(screen, "Wrench Item");
        Assert.True(wrench.SceneObject.ActiveSelf);
        Assert.Equal("3", Amount(wrench));
        // The amounts add up, 3 + 1200 = 1203, and the text is cut to one decimal. The removal
        // further down takes exactly 1203 to reach zero.
        game.Inventories.AddItem(ScreensGame.Inventory, "Wrench Item", 1200, true);
        Assert.Equal("1.2K", Amount(wrench));

        // another inventory's items change nothing here
        game.Inventories.AddItem("Level Storage", "Key Item", 2, true);
        Assert.False(Panel(screen, "Key Item").SceneObject.ActiveSelf);

        // an amount back at 0 (the entry stays) hides the panel; the others were never shown
        game.Inventories.RemoveItem(ScreensGame.Inventory, "Wrench Item", 1203, true);
        Assert.False(wrench.SceneObject.ActiveSelf);
        Assert.Null(wrench.AmountAttribute);
        Assert.All(panels, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_coin_counter_of_a_new_game_counts_from_the_first_coin_picked_up()
    {
        using var game = new ScreensGame();
        var coins = Panel(game.Gameplay, ScreensGame.Coins);
        // A new game has no coin entry at all, so the counter must show 0 with nothing to watch
        // and attach itself when the first coins create the entry.
        Assert.Null(game.Inventories.GetItem(ScreensGame.Inventory, ScreensGame.Coins));
        Assert.Null(coins.AmountAttribute);
        Assert.Equal("0", Amount(coins));

        game.GiveCoins(1500);
        Assert.NotNull(coins.AmountAttribute);
        Assert.Equal("1.5K", Amount(coins));
        game.Inventories.RemoveItem(ScreensGame.Inventory, ScreensGame.Coins, 500, true);
        Assert.Equal("1K", Amount(coins));

        // hidden, it stops watching; shown again, it reads the amount as it is then
        game.Ui.HideUiElement(game.Gameplay);
        Assert.Null(coins.AmountAttribute);
        // The change is made while the screen is hidden, so the old text has to stay until the
        // next showing reads the amount again.
        game.Inventories.RemoveItem(ScreensGame.Inventory, ScreensGame.Coins, 1000, true);
        Assert.Equal("1K", Amount(coins));
        game.Show<GameplayScreen>(1);
        Assert.Equal("0", Amount(coins));
    }
}
