using System.Numerics;
using Implementations.Fundamentals;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

/// <summary>The shipped shop screens' upgrade cards in the booted game: what they show, their five states and buying.</summary>
public class UpgradeButtonTests
{
    private static UpgradeButton Card(ShopScreenBase screen, string track)
        => screen.SceneObject.GetComponentsInChildren<UpgradeButton>(includeInactive: true).Single(c => c.UpgrateType == track);

    private static string Label(UpgradeButton card, string child) => card.Transform.Find(child).GetComponent<Text>().Content;

    private static string Icon(UpgradeButton card) => card.Transform.Find("Icon").GetComponent<Image>().SpriteKey;

    public static TheoryData<int, string, int, string, string, string, string> Cards => new()
    {
        // coins held, track, state, name, stat, price, icon
        { 0, "Pistol", UpgradeButton.StateTooDear, "Pistol Lv 2", "13 DPS", "40", "icons/Pistol" },
        { 40, "Pistol", UpgradeButton.StateAffordable, "Pistol Lv 2", "13 DPS", "40", "icons/Pistol" },
        // the SMG's first step opens after the first level: locked, with the grey icon, even when affordable
        { 5000, "SMG", UpgradeButton.StateLocked, "SMG", "6 DPS", "120", "icons/SMG Locked" },
        { 5000, "Shotgun", UpgradeButton.StateLocked, "Shotgun", "30 DPS", "300", "icons/Shotgun Locked" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_weapon_card_shows_the_next_step_and_whether_it_can_be_bought(int coins, string track, int state, string name, string stat, string price, string icon)
    {
        using var game = new ScreensGame();
        if (coins > 0) game.GiveCoins(coins);
        var card = Card(game.Show<WeaponShopScreen>(), track);

        Assert.Equal(state, card.State);
        Assert.Equal(name, Label(card, "Name"));
        Assert.Equal(stat, Label(card, "Stat"));
        Assert.Equal(price, card.Transform.Find("Price Ok/Price").GetComponent<Text>().Content);
        Assert.Equal(icon, Icon(card));
        // the card's animator shows the badge of its state and hides the others
        game.Host.Step(2);
        var shown = state switch { UpgradeButton.StateAffordable => "Price Ok", UpgradeButton.StateTooDear => "Price Dear", _ => "Lock" };
        foreach (var badge in new[] { "Price Ok", "Price Dear", "Lock" })
            Assert.Equal(badge == shown ? 1f : 0f, ScreensGame.Scale(card, badge).X);
    }

    [Fact]
    public void The_armor_card_shows_health_and_buys_its_steps_until_the_track_ends_and_the_card_hides()
    {
        using var game = new ScreensGame();
        game.GiveCoins(5000);
        var card = Card(game.Show<ArmorShopScreen>(), "Armor");
        Assert.Equal("130 HP", Label(card, "Stat"));
        Assert.Equal("60", card.Transform.Find("Price Ok/Price").GetComponent<Text>().Content);

        for (var bought = 2; bought <= 5; bought++)
        {
            game.Tap(card);
            Assert.True(game.Host.StepUntil(() => !card.IsUpgrading, 60), "the upgrade effect did not end");
            var current = (IAttributable)game.Upgrades.GetUpgradeData("Armor");
            Assert.Equal($"Armor {bought}", current.GetAttribute<StaticsTag, IdAttribute>().Value);
        }
        Assert.Equal(5000 - 60 - 140 - 260 - 420, game.CoinsHeld);
        // the last step has no next one: the card is gone, and stays gone when the shop opens again
        Assert.False(card.SceneObject.ActiveSelf);
        var screen = game.Ui.GetUiElement<ArmorShopScreen>();
        game.Ui.HideUiElement(screen);
        Assert.Same(screen, game.Show<ArmorShopScreen>());
        Assert.False(card.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_while_the_bought_effect_plays_buys_nothing()
    {
        using var game = new ScreensGame();
        game.GiveCoins(1000);
        var card = Card(game.Show<WeaponShopScreen>(), "Pistol");

        game.Tap(card);
        Assert.True(card.IsUpgrading);
        Assert.False(card.IsInteractable);
        game.Tap(card);
        Assert.True(game.Host.StepUntil(() => !card.IsUpgrading, 60));
        Assert.Equal(1000 - 40, game.CoinsHeld);
        // the card grew and came back to rest, and shows the step after the one bought (locked until level 2)
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        Assert.Equal("Pistol Lv 3", Label(card, "Name"));
        Assert.Equal(UpgradeButton.StateLocked, card.State);

        // once it has played, the next tap buys again (a lock does not stop a purchase)
        game.Tap(card);
        Assert.True(game.Host.StepUntil(() => !card.IsUpgrading, 60));
        Assert.Equal(1000 - 40 - 90, game.CoinsHeld);
    }

    [Fact]
    public void An_upgrade_bought_elsewhere_refreshes_the_card_and_selection_marks_one_card_among_its_siblings()
    {
        using var game = new ScreensGame();
        game.GiveCoins(40);
        var screen = game.Show<WeaponShopScreen>();
        var pistol = Card(screen, "Pistol");
        Assert.Equal(UpgradeButton.StateAffordable, pistol.State);

        // bought through the manager (as another screen would): the card moves on to the next step
        Assert.True(game.Upgrades.TryUpgrade("Pistol"));
        Assert.Equal(UpgradeButton.StateLocked, pistol.State);
        Assert.Equal("Pistol Lv 3", Label(pistol, "Name"));
        // the animator reads the state number when it steps: a state given and replaced within one frame is never shown
        game.Host.Step(2);

        pistol.OnSelectedClickHandler();
        game.Host.Step(2);
        Assert.Equal(UpgradeButton.StateSelected, pistol.State);
        Assert.Equal(1f, ScreensGame.Scale(pistol, "Selected").X);
        foreach (var other in new[] { "SMG", "Auto Rifle", "Shotgun" })
        {
            Assert.Equal(UpgradeButton.StateDeselected, Card(screen, other).State);
            Assert.Equal(0f, ScreensGame.Scale(Card(screen, other), "Selected").X);
        }
        // selection is a layer of its own: the pistol's lock still shows
        Assert.Equal(1f, ScreensGame.Scale(pistol, "Lock").X);
    }
}
