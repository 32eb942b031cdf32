/*
 * Checks how the upgrade tracks reach the player's hands in a fully booted game. Weapons load over
 * several frames, so the tests step the host until the controller's IsLoad is true before they
 * read its devices, and do so again after a purchase. The first test buys an SMG with granted
 * coins and compares devices, values and ids before and after. The second puts a use request on
 * the player and follows it to the gun and back.
 */
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Inventories;
using Implementations.Upgrades;
using Salvage.Platform;

namespace Salvage.Tests.Combat;

/// <summary>The shipped player in the shipped game: the guns it holds from the upgrade tracks, and its first shot.</summary>
public sealed class PlayerWeaponsTests : IDisposable
{
    private readonly BootGame _game = new();

    public void Dispose() => _game.Dispose();

    private static (float Damage, float FireRate) Values(Device device)
        => (device.GetAttribute<ParametersTag, DamageAttribute>().Value, device.GetAttribute<ParametersTag, FireRateAttribute>().Value);

    /// <summary>
    /// The data must also be attributable and carry an id; otherwise the cast or the lookup fails
    /// the test.
    /// </summary>
    private static string IdOf(IData data) => ((IAttributable)data).GetAttribute<StaticsTag, IdAttribute>().Value;

    [Fact]
    public async Task A_new_player_holds_the_pistol_only_and_a_bought_smg_joins_it_with_its_steps_values()
    {
        var controller = _game.Controller;
        Assert.True(_game.Host.StepUntil(() => controller.IsLoad, 300));
        var pistol = Assert.IsType<PistolDevice>(Assert.Single(controller.Devices));
        Assert.Equal((10f, 0.5f), Values(pistol));
        Assert.Same(pistol, _game.Player.GetAttribute<ParametersTag, DeviceAttribute>().Value);
        Assert.True(pistol.SceneObject.ActiveInHierarchy);
        Assert.Equal("Pistol 1", IdOf(await controller.CurrentWeapon()));

        var upgrades = _game.Resolve<UpgradeManager>();
        Assert.Equal("SMG 1", IdOf(upgrades.GetNextUpgradeData("SMG")));
        // The coins have to be there before TryUpgrade, which must return true for the rest to
        // mean anything.
        _game.Resolve<InventoriesManager>().AddItem("Coin Item", 500, true);
        Assert.True(upgrades.TryUpgrade("SMG"));
        Assert.True(_game.Host.StepUntil(() => controller.IsLoad, 300));

        // Order matters here: the pistol keeps index 0 and the bought gun goes to index 1, yet the
        // new gun becomes the one in hand.
        Assert.Equal(new[] { "Pistol", "SMG" }, controller.Devices.Select(d => d.GetAttribute<StaticsTag, IdAttribute>().Value));
        var smg = controller.Devices[1];
        Assert.Equal((6f, 0.12f), Values(smg));
        Assert.Same(smg, _game.Player.GetAttribute<ParametersTag, DeviceAttribute>().Value);
        Assert.Equal("SMG 1", IdOf(await controller.CurrentWeapon()));
    }

    [Fact]
    public void A_use_request_on_the_shipped_player_fires_the_pistol_and_is_let_go_after_its_fire_rate()
    {
        var controller = _game.Controller;
        Assert.True(_game.Host.StepUntil(() => controller.IsLoad, 300));
        var pistol = (PistolDevice)controller.Devices[0];
        var shots = 0;
        // The shot is counted on the gun, where the shoot effect appears, and not on the player
        // who carries the request.
        pistol.OnAttributeAdded += (tag, attribute) => { if (tag is EffectsTag && attribute is ShootEffectAttribute) shots++; };

        _game.Player.AddAttribute<EffectsTag, UseEffectAttribute>();
        // No frame is stepped between the request and this check, so the shot and the loss of one
        // round happen inside AddAttribute.
        Assert.Equal(1, shots);
        Assert.Equal(pistol.AmmoMaxAmount - 1, pistol.AmmoAmount);
        Assert.True(_game.Host.StepUntil(() => !_game.Player.ContainAttribute<EffectsTag, UseEffectAttribute>(), 60),
            "the use request is still up a second after the shot");
        Assert.False(_game.Player.ContainAttribute<EffectsTag, ShootEffectAttribute>());
    }
}
