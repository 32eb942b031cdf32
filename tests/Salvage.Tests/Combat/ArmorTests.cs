/*
 * Checks how the player's current armor upgrade drives its mesh, material and health. The
 * constructor sets up an upgrade track and coins before any test starts the game; each test then
 * builds a player whose upgrade handler reads the track and whose view handler shows the look on a
 * renderer. One test leaves the upgrades unsaved and expects the player's own values, the other
 * saves them first and follows the steps up.
 */
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Inventories;
using Implementations.Items;
using Implementations.Purchases;
using Implementations.Upgrades;
using Salvage.Platform;
using Salvage.Tests.Attributes;
using Salvage.Tests.Progression;

namespace Salvage.Tests.Combat;

/// <summary>The player's armor track of two steps, each with its look and its health, and a player that wears it.</summary>
public sealed class ArmorTests : IDisposable
{
    private readonly LevelsGame _game = new(levelsCount: 3, startLevel: 0);
    private readonly Mesh _lightMesh = new(), _heavyMesh = new();
    private readonly Material _lightMaterial = new(), _heavyMaterial = new();
    private Unit _player;
    private HealthAttribute _health;

    public ArmorTests()
    {
        var upgrades = new UpgradeConfig { UpgradeDatabaseKey = UpgradeArmorHandler.Upgrades };
        // The starting step is named by its id, which has to match one in the list below.
        upgrades.StartingUpgrades[UpgradeArmorHandler.Armor] = "Armor 1";
        upgrades.UpgradeDatas[UpgradeArmorHandler.Armor] = new List<IData>
        {
            Step("Armor 1", _lightMesh, _lightMaterial, 100f, price: null),
            Step("Armor 2", _heavyMesh, _heavyMaterial, 160f, price: 10),
            Step("Armor 3", new Mesh(), new Material(), 250f, price: 10),
        };
        _game.Upgrades = upgrades;
        // Thirty coins cover both paid steps at 10 each, so no upgrade here fails for lack of
        // money.
        _game.Inventories.InitialItems[LevelsGame.BaseInventory] = new List<Item> { new("Coin", 30) };
    }

    public void Dispose() => _game.Dispose();

    private static UpgradeData Step(string id, Mesh mesh, Material material, float health, int? price)
    {
        var step = new UpgradeData();
        step.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id));
        step.AddAttribute<StaticsTag, MeshAttribute>(null, new MeshAttribute(mesh));
        step.AddAttribute<StaticsTag, MaterialAttribute>(null, new MaterialAttribute(material));
        step.AddAttribute<StaticsTag, HealthAttribute>(null, new HealthAttribute(health));
        // A step without a price gets no price attribute at all; only the starting step is made
        // this way.
        if (price != null)
            step.AddAttribute<StaticsTag, PriceAttribute>(null, new PriceAttribute(new ItemPrice("Coin", price.Value)));
        return step;
    }

    private UpgradeManager Upgrades => _game.Resolve<UpgradeManager>();

    /// <summary>A player at 40 of 50 health in its default look, with both armor handlers.</summary>
    private (UpgradeArmorHandler, SkinnedMeshRenderer) Player()
    {
        // The object stays inactive until its attributes and handlers are in place, so they are
        // not activated half set up.
        var root = new SceneObject("Player", null, active: false);
        _player = root.AddComponent<Player>();
        _player.AddAttribute<CharactersTag, MeshAttribute>(null, new MeshAttribute(new Mesh()));
        _player.AddAttribute<CharactersTag, MaterialAttribute>(null, new MaterialAttribute(new Material()));
        _health = new HealthAttribute(40f);
        _health.SetMaxValue(50f);
        _player.AddAttribute<CharactersTag, HealthAttribute>(null, _health);
        var body = new SceneObject("Body", root.Transform).AddComponent<SkinnedMeshRenderer>();
        Authored.AddHandler<ArmorViewHandler>(root, _player, ("_skinnedMeshRenderer", body));
        var armor = Authored.AddHandler<UpgradeArmorHandler>(root, _player);
        root.SetActive(true);
        // Comes last: the armor handler gets the upgrades and the database once the player is
        // active with its attributes.
        armor.Construct(Upgrades, _game.Resolve<DatabaseManager>());
        return (armor, body);
    }

    [Fact]
    public void Before_the_upgrades_are_saved_the_player_keeps_its_own_look_and_health()
    {
        _game.Start();
        var (_, body) = Player();

        Assert.Equal((40f, 50f), (_health.Value, _health.MaxValue));
        Assert.Same(_player.GetAttribute<CharactersTag, MeshAttribute>().Value, body.SharedMesh);
        Assert.Same(_player.GetAttribute<CharactersTag, MaterialAttribute>().Value, body.SharedMaterial);
    }

    [Fact]
    public void The_current_armor_step_sets_the_look_and_full_health_and_every_upgrade_again()
    {
        _game.Start();
        // Has to precede Player(), so that the saved upgrades exist when the armor handler is
        // constructed; the test above skips it and sees the default look.
        _game.ReadFileAfterSave(UpgradeArmorHandler.Upgrades);
        var (armor, body) = Player();

        // The player was built at 40 of 50, so the step replaces the maximum and also fills the
        // health up to it.
        Assert.Equal((100f, 100f), (_health.Value, _health.MaxValue));
        Assert.Same(_lightMesh, body.SharedMesh);
        Assert.Same(_lightMaterial, body.SharedMaterial);

        Assert.True(Upgrades.TryUpgrade(UpgradeArmorHandler.Armor));
        Assert.Equal((160f, 160f), (_health.Value, _health.MaxValue));
        Assert.Same(_heavyMesh, body.SharedMesh);
        Assert.Same(_heavyMaterial, body.SharedMaterial);

        // a destroyed handler no longer dresses the player
        EngineObject.Destroy(armor);
        // A frame is stepped so the destruction has taken effect before the next upgrade.
        _game.Host.Step(1, TimeSpan.FromMilliseconds(10));
        // Lowered from 160 so that a refill would show: a handler still listening would give 250
        // of 250 from Armor 3, where 20 of 160 is expected.
        _health.SetValue(20f);
        Assert.True(Upgrades.TryUpgrade(UpgradeArmorHandler.Armor));
        Assert.Equal((20f, 160f), (_health.Value, _health.MaxValue));
        Assert.Same(_heavyMesh, body.SharedMesh);
    }
}
