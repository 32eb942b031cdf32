/*
 * Checks that PlayerController builds one device for each unlocked weapon upgrade, keeps one of
 * them shown and in the device slot, and applies rage to them. The constructor writes device
 * templates and sets up the upgrades; ArmedPlayer then starts the game, builds a player and waits
 * until its devices are loaded. Upgrades must be chosen with Unlock before ArmedPlayer, which
 * starts the game with them. Devices are built over several frames, so after an upgrade a test has
 * to wait for IsLoad again.
 */
using Implementations.Assets;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Upgrades;
using Salvage.Platform;
using Salvage.Tests.Attributes;
using Salvage.Tests.Content;
using Salvage.Tests.Progression;

namespace Salvage.Tests.Combat;

/// <summary>The player's weapons built from the unlocked weapon upgrades, and switching between them.</summary>
public sealed class WeaponSwitchTests : IDisposable
{
    /// <summary>
    /// One game per test instance, shared by the upgrades, the asset catalogue and the frame
    /// stepping.
    /// </summary>
    private readonly LevelsGame _game = new(levelsCount: 1, startLevel: 0);

    public WeaponSwitchTests()
    {
        // The templates go into the game's own content, because the device contracts refer to them
        // by path.
        var content = (ContentFixture)Authored.Get(_game, "_content");
        foreach (var id in new[] { "Pistol", "SMG", "Auto Rifle" })
            content.Write($"templates/devices/{id}", $$"""
                { "components": [ { "$type": "ProbeDevice", "_attributes": {
                    "StaticsTag": [ { "$type": "IdAttribute", "_value": "{{id}}" } ],
                    "ParametersTag": [ { "$type": "DamageAttribute", "_value": 10, "_maxValue": 10 }, { "$type": "FireRateAttribute", "_value": 0.4, "_maxValue": 0.4 } ] } } ] }
                """);
        // the pistol and the SMG are unlocked, the auto rifle is on its locked step, there is no shotgun track
        Unlock(("Pistol", 1), ("SMG", 1), ("Auto Rifle", 0));
    }

    /// <summary>
    /// Replaces the whole upgrade configuration, so a second call discards the weapons of the
    /// first. Each weapon is a track with a single step, and the starting step's name must equal
    /// the id given to the data in Weapon.
    /// </summary>
    private void Unlock(params (string Id, int Level)[] weapons)
    {
        var upgrades = new UpgradeConfig { UpgradeDatabaseKey = PlayerController.Upgrades };
        foreach (var (id, level) in weapons)
        {
            upgrades.StartingUpgrades[id] = id + " step";
            upgrades.UpgradeDatas[id] = new List<IData> { Weapon(id, level) };
        }
        _game.Upgrades = upgrades;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Level 0 means locked and gives no device. The data's id ends in "step" while the device's id
    /// is the bare weapon name, so a test can tell which of the two it was handed.
    /// </summary>
    private static UpgradeData Weapon(string id, int level)
    {
        var data = new UpgradeData();
        data.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id + " step"));
        data.AddAttribute<StaticsTag, LevelAttribute>(null, new LevelAttribute(level));
        var contract = new CatalogInstantiateContract<Device>(new ComponentReference<Device>($"templates/devices/{id}"));
        data.AddAttribute<StaticsTag, DeviceInstanceContractAttribute>(null, new DeviceInstanceContractAttribute(contract));
        return data;
    }

    private UpgradeManager Upgrades => _game.Resolve<UpgradeManager>();

    /// <summary>A spawned player whose devices are built; returns its controller, its device slot and the weapon spawn point.</summary>
    private (PlayerController, DeviceAttribute, Transform) ArmedPlayer()
    {
        _game.Start();
        _game.ReadFileAfterSave(PlayerController.Upgrades);
        var root = new SceneObject("Player", null, active: false);
        var unit = root.AddComponent<Player>();
        var slot = new DeviceAttribute();
        unit.AddAttribute<ParametersTag, DeviceAttribute>(null, slot);
        var hand = new SceneObject("Weapon Spawnpoint", root.Transform).Transform;
        // An offset from the root makes the position check mean something: a device left at the
        // origin would not match.
        hand.LocalPosition = new System.Numerics.Vector3(0.3f, 1.2f, 0.4f);
        var controller = Authored.Set(root.AddComponent<PlayerController>(), "_attributable", unit);
        Authored.Set(controller, "_weaponSpawnpoint", hand);
        root.SetActive(true);
        controller.Construct(new DataManager(), Upgrades, _game.Resolve<DatabaseManager>(), CatalogAssets());
        // SpawnActivate only starts the building, so it needs the services from Construct, and the
        // frames below let it finish.
        controller.SpawnActivate();
        Assert.True(_game.Host.StepUntil(() => controller.IsLoad, 100), "the devices were not built");
        return (controller, slot, hand);
    }

    // the levels game's asset service has no providers: devices come from its catalogue through one of our own
    private AssetsManager CatalogAssets()
    {
        var provider = new CatalogInstantiateProvider();
        // The provider gets its dependencies from the game's container before the service is built
        // around it.
        _game.Container.Inject(provider);
        var assets = new AssetsManager();
        assets.Construct(new AssetsService(new IAssetsProvider[] { provider }));
        return assets;
    }

    private static string IdOf(IData data) => ((IAttributable)data).GetAttribute<StaticsTag, IdAttribute>().Value;

    /// <summary>
    /// Compares each device's own active flag with the index. It checks nothing on an empty list,
    /// so callers make sure of the devices first.
    /// </summary>
    private static void AssertOnlyShown(PlayerController controller, int index)
    {
        for (var i = 0; i < controller.Devices.Count; i++)
            Assert.Equal(i == index, controller.Devices[i].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Both unlocked weapons appear in upgrade order, and index 1, the last, is held. The auto
    /// rifle at level 0 is left out.
    /// </summary>
    [Fact]
    public async Task Each_unlocked_weapon_gets_a_device_in_hand_and_the_last_one_is_held()
    {
        var (controller, slot, hand) = ArmedPlayer();

        Assert.Equal(new[] { "Pistol", "SMG" }, controller.Devices.Select(d => d.GetAttribute<StaticsTag, IdAttribute>().Value));
        foreach (var device in controller.Devices)
        {
            Assert.Same(hand, device.Transform.Parent);
            Assert.Equal(hand.Position, device.Transform.Position);
        }
        Assert.Same(controller.Devices[1], slot.Value);
        AssertOnlyShown(controller, 1);
        var current = controller.CurrentWeapon();
        Assert.True(current.IsCompleted, "the devices are built, so the answer is there at once");
        Assert.Equal("SMG step", IdOf(await current));
        Assert.Empty(_game.Log.Errors);
    }

    /// <summary>
    /// The SMG at index 1 is held at the start, so the first step wraps round to index 0 and the
    /// second returns to 1. SetWeapon takes the index itself, without stepping.
    /// </summary>
    [Fact]
    public void The_next_weapon_wraps_round_and_a_chosen_one_is_taken_as_it_is()
    {
        var (controller, slot, _) = ArmedPlayer();

        Assert.Equal("Pistol step", IdOf(controller.NextWeapon()));
        Assert.Same(controller.Devices[0], slot.Value);
        AssertOnlyShown(controller, 0);

        Assert.Equal("SMG step", IdOf(controller.NextWeapon()));
        Assert.Same(controller.Devices[1], slot.Value);

        Assert.Equal("Pistol step", IdOf(controller.SetWeapon(0)));
        Assert.Same(controller.Devices[0], slot.Value);
        AssertOnlyShown(controller, 0);
    }

    /// <summary>
    /// Device indexes and weapon order part here: device 1 is the third weapon. Looking data up by
    /// the device index in the full weapon list would return the SMG step while the auto rifle is
    /// shown.
    /// </summary>
    [Fact]
    public async Task With_a_locked_weapon_between_two_unlocked_ones_the_data_returned_is_that_of_the_device_shown()
    {
        Unlock(("Pistol", 1), ("SMG", 0), ("Auto Rifle", 1));
        var (controller, slot, _) = ArmedPlayer();
        Assert.Equal(new[] { "Pistol", "Auto Rifle" }, controller.Devices.Select(d => d.GetAttribute<StaticsTag, IdAttribute>().Value));

        // the second device is the auto rifle, though the second weapon in order is the SMG
        Assert.Equal("Pistol step", IdOf(controller.NextWeapon()));
        Assert.Equal("Auto Rifle step", IdOf(controller.NextWeapon()));
        Assert.Same(controller.Devices[1], slot.Value);
        Assert.Equal("Pistol step", IdOf(controller.SetWeapon(0)));
        Assert.Equal("Auto Rifle step", IdOf(controller.SetWeapon(1)));
        Assert.Equal("Auto Rifle step", IdOf(await controller.CurrentWeapon()));
        // Index 2 exists among the weapons but not among the two devices, so the answer is null.
        Assert.Null(controller.SetWeapon(2));
    }

    [Fact]
    public void An_upgrade_rebuilds_the_weapons()
    {
        var (controller, _, _) = ArmedPlayer();
        // A copy of the list, so the old devices can still be compared after the rebuild.
        var before = controller.Devices.ToList();
        // Moves from the last weapon to the first; otherwise the final check could not tell a
        // fresh choice of the last one from a kept index.
        controller.NextWeapon();

        Raise(Upgrades);
        Assert.False(controller.IsLoad);
        Assert.True(_game.Host.StepUntil(() => controller.IsLoad, 100));

        Assert.Equal(2, controller.Devices.Count);
        Assert.DoesNotContain(controller.Devices[0], before);
        // the rebuild takes the last weapon again
        AssertOnlyShown(controller, 1);
    }

    // what a bought upgrade announces
    private static void Raise(UpgradeManager upgrades)
    {
        // An event can be raised only from inside its class, so its private backing field is read
        // by name; it is null when there are no subscribers. Renaming the event breaks this lookup
        // at run time, not at compile time.
        var field = typeof(UpgradeManager).GetField("OnUpgraded", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        ((Action)field.GetValue(upgrades))?.Invoke();
    }

    /// <summary>
    /// Plain tuples, so whole states compare by value, in device order.
    /// </summary>
    private static (float Damage, float FireRate, bool Rage)[] RageState(PlayerController controller)
        => controller.Devices.Select(d => (d.GetAttribute<ParametersTag, DamageAttribute>().Value,
            d.GetAttribute<ParametersTag, FireRateAttribute>().Value, d.ContainAttribute<EffectsTag, RageEffectAttribute>())).ToArray();

    /// <summary>
    /// The fire rate attribute is halved, 0.4 to 0.2, to double the rate, while damage goes from 10
    /// to 20, past the template's maximum of 10. Doubling and halving are exact in floats, so the
    /// old values return without a tolerance.
    /// </summary>
    [Fact]
    public void Rage_doubles_every_devices_damage_and_rate_of_fire_with_the_rage_signal_and_puts_them_back()
    {
        var (controller, _, _) = ArmedPlayer();

        controller.RageActivate();
        Assert.Equal(new[] { (20f, 0.2f, true), (20f, 0.2f, true) }, RageState(controller));

        controller.RageDeactivate();
        Assert.Equal(new[] { (10f, 0.4f, false), (10f, 0.4f, false) }, RageState(controller));
    }

    /// <summary>
    /// Rage begins while no finished devices are there to change, so it has to be applied when they
    /// are loaded. The second rebuild happens without RageDeactivate, and its new devices still
    /// come out with the template values and no rage signal.
    /// </summary>
    [Fact]
    public void Devices_still_being_built_when_rage_starts_take_it_up_but_a_rebuild_after_an_upgrade_starts_without_it()
    {
        var (controller, _, _) = ArmedPlayer();
        Raise(Upgrades);
        Assert.False(controller.IsLoad);
        controller.RageActivate();
        Assert.True(_game.Host.StepUntil(() => controller.IsLoad, 100));
        Assert.Equal(new[] { (20f, 0.2f, true), (20f, 0.2f, true) }, RageState(controller));

        // devices made afresh from their assets during rage
        Raise(Upgrades);
        Assert.True(_game.Host.StepUntil(() => controller.IsLoad, 100));
        Assert.Equal(new[] { (10f, 0.4f, false), (10f, 0.4f, false) }, RageState(controller));
    }
}
