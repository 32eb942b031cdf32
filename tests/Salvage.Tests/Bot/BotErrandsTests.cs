/*
 * Runs the bot against the shipped first level and checks three errands from start to finish:
 * carrying bricks to the exit, hiding while hurt, and buying an upgrade. Each test changes only
 * the player's items or health, then steps the host until the bot has reached the expected state
 * or a frame limit runs out. Limits are in frames at 60 per second, so 7200 is two minutes.
 * Failure messages report what the bot was doing.
 */
using Implementations.Bot;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Interplay;
using Implementations.Levels;
using Implementations.UI;
using Salvage.Platform;
using Salvage.Tests.World;

namespace Salvage.Tests.Bot;

/// <summary>
/// The bot in the shipped first level with no enemies and no bricks lying about: each test hands the
/// player what the errand needs and lets the bot (joystick and taps only) see to it.
/// </summary>
public sealed class BotErrandsTests : IDisposable
{
    private readonly LevelObjectsGame _game = new();
    private readonly AutoPlayer _bot;

    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own game and bot, and
    /// nothing carries over.
    /// </summary>
    public BotErrandsTests()
    {
        _bot = AutoPlayer.Install(_game.Host.Engine);
    }

    public void Dispose() => _game.Dispose();

    private LevelsManager Levels => _game.Resolve<LevelsManager>();

    private bool Hidden => _game.Player.ContainAttribute<EffectsTag, HideAttribute>();

    /// <summary>
    /// Looks through the loaded scenes and the DontDestroyOnLoad scene, and keeps only a screen
    /// active in the hierarchy; null means no shop is open.
    /// </summary>
    private ShopScreenBase OpenShopScreen()
        => _game.Host.Scenes.LoadedScenes.Append(_game.Host.Scenes.DontDestroyOnLoadScene)
            .SelectMany(scene => scene.RootObjects).SelectMany(o => o.GetComponentsInChildren<ShopScreenBase>())
            .FirstOrDefault(s => s.SceneObject.ActiveInHierarchy);

    [Fact]
    public void Four_bricks_carried_lead_through_the_storeroom_the_factory_and_the_tunnel_to_the_exit()
    {
        var storeroom = _game.Object<Room>("Storeroom");
        var tunnel = _game.Object<SpecialRoom>("Tunnel");
        _game.Give("Red Brick Item", 4);

        var activities = new HashSet<string>();
        // The condition also records the bot's activity each time it is checked, so the set holds
        // what was done on the way, not just at the end.
        var passed = _game.Host.StepUntil(() =>
        {
            activities.Add(_bot.Activity);
            return Levels.PassedLevels > 0;
        }, 7200);

        Assert.True(passed, $"the level is not passed after 2 minutes; the bot did: {string.Join(", ", activities)}; "
            + $"storeroom open {storeroom.IsActive}, tunnel open {tunnel.IsActive}, TNT held {_game.Held("TNT Item")}");
        Assert.True(storeroom.IsActive);
        Assert.True(tunnel.IsActive);
        // the canisters were picked up in the storeroom and made into TNT, all of which went into the tunnel
        Assert.Superset(new HashSet<string> { "deliver", "loot", "exit" }, activities);
        Assert.Equal(0, _game.Held("Red Brick Item"));
        Assert.Equal(0, _game.Held("Canister Item"));
        Assert.Equal(0, _game.Held("TNT Item"));
    }

    [Fact]
    public void Hurt_it_hides_in_the_shelter_until_healed_then_comes_out()
    {
        var health = _game.Player.GetAttribute<CharactersTag, HealthAttribute>();
        _game.Host.Step(30);
        Assert.False(Hidden);

        health.SetValue(health.MaxValue * 0.2f);
        Assert.True(_game.Host.StepUntil(() => Hidden, 900), $"the hurt bot did not hide; it does '{_bot.Activity}' at {_game.PlayerPosition}");
        Assert.Equal("hide", _bot.Activity);
        // it stays while still hurt
        _game.Host.Step(60);
        // Either outcome passes, because the bot may have healed to the threshold and left within
        // these 60 frames.
        Assert.True(Hidden || health.Value >= health.MaxValue * BotErrands.HealedHealth);

        health.SetValue(health.MaxValue);
        Assert.True(_game.Host.StepUntil(() => _bot.Activity != "hide", 120), "the healed bot keeps hiding");
    }

    [Fact]
    public void Coins_enough_for_an_upgrade_take_it_to_the_marked_shop_where_it_buys_and_closes_the_screen()
    {
        var upgrades = 0;
        _game.Resolve<Implementations.Upgrades.UpgradeManager>().OnUpgraded += () => upgrades++;
        _game.Give("Coin Item", 40);

        Assert.True(_game.Host.StepUntil(() => upgrades > 0, 1800),
            $"nothing bought in 30 s; the bot does '{_bot.Activity}' at {_game.PlayerPosition}, cards tapped {_bot.Shopping.CardsTapped}");
        Assert.True(_game.Held("Coin Item") < 40, "the upgrade was not paid for");
        // with nothing more it can afford it taps the exit and walks on
        Assert.True(_game.Host.StepUntil(() => OpenShopScreen() == null && !_bot.Shopping.IsShopping, 600),
            "the shop's screen stays open");
        // Two more seconds give the bot time to reopen the shop or buy again; the counter is still
        // subscribed, so a second purchase would fail the last assertion.
        _game.Host.Step(120);
        Assert.Null(OpenShopScreen());
        Assert.Equal(1, upgrades);
    }
}
