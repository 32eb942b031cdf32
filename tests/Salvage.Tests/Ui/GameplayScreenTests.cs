/*
 * Boots the game through ScreensGame and compares the gameplay screen with the controller the game
 * currently holds. A player is killed by adding a death attribute, and the host is stepped until
 * another, loaded controller takes its place. The tests then read the screen's PlayerData, damage
 * text and icon, which have to follow that new controller. Weapon changes are checked on both
 * sides, on the screen and on the player's own devices.
 */
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

/// <summary>The HUD's weapon panel follows the live player: after deaths and respawns, and after being hidden.</summary>
public class GameplayScreenTests
{
    /// <summary>
    /// The old controller is kept for comparison, because a non-null controller alone could still
    /// be the dead one. IsLoad is awaited too, so callers get a player that has finished loading;
    /// the wait gives up after 400 steps.
    /// </summary>
    private static void KillAndWaitForRespawn(ScreensGame game)
    {
        var dead = game.Game.Controller;
        dead.GetComponent<Unit>().AddAttribute<EffectsTag, DeathAttribute>();
        Assert.True(game.Host.StepUntil(() => game.Game.Controller != null && game.Game.Controller != dead && game.Game.Controller.IsLoad, 400),
            "no new player after the death");
    }

    /// <summary>
    /// Returns the index of the first device whose object is active, or -1 when none is, which lets
    /// a test see a switch without knowing the order of the weapons.
    /// </summary>
    private static int ShownDevice(PlayerController player)
    {
        for (var i = 0; i < player.Devices.Count; i++)
            if (player.Devices[i].SceneObject.ActiveSelf) return i;
        return -1;
    }

    [Fact]
    public void After_a_respawn_the_next_weapon_button_switches_the_live_players_weapons()
    {
        using var game = new ScreensGame();
        game.GiveCoins(120);
        // the SMG joins the pistol (bought ahead of its level, which only the shop's lock forbids)
        Assert.True(game.Upgrades.TryUpgrade("SMG"));
        KillAndWaitForRespawn(game);
        var live = game.Game.Controller;
        Assert.Same(live, game.Gameplay.PlayerData);
        Assert.True(game.Host.StepUntil(() => live.Devices.Count == 2 && game.Gameplay.DpsText.Content == "6 DPS", 60),
            "the screen does not show the live player's SMG");

        // With two weapons one tap must leave the starting index and a second must return to it,
        // so the test holds whichever index the SMG has.
        var before = ShownDevice(live);
        game.Tap(game.Gameplay.NextWeaponButton);
        Assert.NotEqual(before, ShownDevice(live));
        Assert.Equal("10 DPS", game.Gameplay.DpsText.Content);
        Assert.Equal("icons/Pistol", game.Gameplay.Image.SpriteKey);
        game.Tap(game.Gameplay.NextWeaponButton);
        Assert.Equal(before, ShownDevice(live));
        Assert.Equal("icons/SMG", game.Gameplay.Image.SpriteKey);
    }

    [Fact]
    public void A_screen_hidden_and_shown_again_still_hears_of_the_next_player()
    {
        using var game = new ScreensGame();
        for (var cycle = 0; cycle < 3; cycle++)
        {
            game.Ui.HideUiElement(game.Gameplay);
            game.Host.Step();
            game.Show<GameplayScreen>(1);
        }
        KillAndWaitForRespawn(game);
        Assert.Same(game.Game.Controller, game.Gameplay.PlayerData);

        // a player published while the screen is hidden is the one it shows when it comes back
        var screen = game.Gameplay;
        // The screen is held in a local so that the same instance can be checked while hidden,
        // when it must still have the old player, and after it is shown again.
        game.Ui.HideUiElement(screen);
        KillAndWaitForRespawn(game);
        Assert.NotSame(game.Game.Controller, screen.PlayerData);
        Assert.Same(screen, game.Show<GameplayScreen>(1));
        Assert.Same(game.Game.Controller, screen.PlayerData);
    }

    [Fact]
    public void A_weapon_upgrade_shows_the_new_damage_once_the_player_has_rebuilt_its_weapons()
    {
        using var game = new ScreensGame();
        Assert.True(game.Host.StepUntil(() => game.Gameplay.DpsText.Content == "10 DPS", 300), $"the screen shows '{game.Gameplay.DpsText.Content}', icon {game.Gameplay.Image.SpriteKey}, player loaded {game.Game.Controller.IsLoad}");
        game.GiveCoins(40);
        Assert.True(game.Upgrades.TryUpgrade("Pistol"));
        // The new damage is polled for up to 60 steps because the text need not change in the same
        // step as the purchase.
        Assert.True(game.Host.StepUntil(() => game.Gameplay.DpsText.Content == "13 DPS", 60),
            $"the screen shows '{game.Gameplay.DpsText.Content}' after the upgrade");
    }
}
