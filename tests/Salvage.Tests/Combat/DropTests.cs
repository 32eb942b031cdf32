/*
 * Kills a unit that carries drop parameters and counts the loot and coins that end up loose in the
 * scene. The constructor loads the shipped item config, wires the asset service that makes the
 * items and gives the unit a DropItemHandler. A test then sets the bounds with Parameters and
 * calls Die, which adds the death signal and steps the host until the items have appeared. The
 * last test needs no scene objects and draws the main count directly.
 */
using System.Numerics;
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Items;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Combat;

/// <summary>An enemy with drop parameters whose loot and coins are the shipped items, made through the asset service.</summary>
public class DropTests : IDisposable
{
    private const string Loot = "Wrench Item";
    private const string Coin = "Coin Item";

    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);
    private readonly IObjectResolver _resolver;
    private readonly AssetsManager _assets = new();
    private readonly ItemsManager _itemsManager;
    private readonly Unit _unit;
    private readonly Transform _dropPoint;

    public DropTests()
    {
        var library = ContentLibrary.Open();
        AssetCatalog.Install(_host.Engine, library);
        var errors = new ContentErrors();
        var config = library.LoadAsset("configs/ItemsConfig", typeof(ItemsConfig), errors) as ItemsConfig;
        // Stops here with the content errors listed, rather than failing later on a config that
        // did not load.
        Assert.True(errors.Count == 0, errors.ToString());
        _itemsManager = new ItemsManager(config);
        var builder = new ContainerBuilder();
        builder.RegisterInstance(_itemsManager);
        _resolver = builder.Build();
        var provider = new CatalogInstantiateProvider();
        provider.Construct(_resolver);
        _assets.Construct(new AssetsService(new IAssetsProvider[] { provider }));

        var floor = new SceneObject("Floor", null, active: false) { Layer = Layers.Ground };
        // The box is 1 high and centred at -0.5, so the floor's surface lies at height 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
        floor.SetActive(true);

        var root = new SceneObject("Zombie", null, active: false);
        root.Transform.Position = new Vector3(2f, 0f, 0f);
        _unit = root.AddComponent<Unit>();
        // Loot and coin use the same attribute class and are told apart by tag alone:
        // ParametersTag holds the main item, StaticsTag the coin.
        _unit.AddAttribute<ParametersTag, ItemAttribute>(null, new ItemAttribute(Loot));
        _unit.AddAttribute<StaticsTag, ItemAttribute>(null, new ItemAttribute(Coin));
        _dropPoint = new SceneObject("Drop Point", root.Transform).Transform;
        _dropPoint.LocalPosition = new Vector3(0f, 1f, 0f);
        var handler = Authored.AddHandler<DropItemHandler>(root, _unit, ("_dropPoint", _dropPoint));
        // Has to come before the root is switched on, so that the handler has its managers when it
        // is enabled.
        handler.Construct(_assets, _itemsManager);
        root.SetActive(true);
    }

    public void Dispose()
    {
        // The container goes first, while the host is still there.
        _resolver.Dispose();
        _host.Dispose();
    }

    private void Parameters(int min, int max, int size, int mainAmount, int coinAmount)
    {
        // Has to be called before Die, as the drop is worked out from these values.
        _unit.AddAttribute<ParametersTag, MinDropAttribute>(null, new MinDropAttribute(min));
        _unit.AddAttribute<ParametersTag, MaxDropAttribute>(null, new MaxDropAttribute(max));
        _unit.AddAttribute<ParametersTag, DropSizeAttribute>(null, new DropSizeAttribute(size));
        _unit.AddAttribute<ParametersTag, MainDropAmountAttribute>(null, new MainDropAmountAttribute(mainAmount));
        _unit.AddAttribute<ParametersTag, CoinDropAmountAttribute>(null, new CoinDropAmountAttribute(coinAmount));
    }

    /// <summary>Kills the unit and returns the item instances lying loose in the scene once the drops have been made.</summary>
    private List<ItemInstance> Die(int expected)
    {
        _unit.AddAttribute<EffectsTag, DeathAttribute>();
        var found = new List<ItemInstance>();
        // Items are made asynchronously, so the count is polled for up to 200 steps. The result is
        // not checked here: too few items show up in the caller's counts.
        _host.StepUntil(() => Loose(found) >= expected, 200);
        // Another 100 ms lets surplus items appear, so that a drop that is too large fails as
        // well.
        _host.Step(10, TimeSpan.FromMilliseconds(10));
        Loose(found);
        return found;
    }

    private static int Loose(List<ItemInstance> found)
    {
        // Starts afresh on each call, so repeated polling does not list an item twice.
        found.Clear();
        // Only root objects are looked at, so an item counts once it has left the drop point, and
        // an inactive one is passed over.
        foreach (var root in Engine.Current.Scenes.ActiveScene.RootObjects)
        {
            var instance = root.GetComponent<ItemInstance>();
            if (instance != null && root.ActiveSelf) found.Add(instance);
        }
        return found.Count;
    }

    [Fact]
    public void Main_items_and_coins_make_up_the_drop_size_each_with_its_amount()
    {
        Parameters(min: 1, max: 3, size: 5, mainAmount: 1, coinAmount: 5);
        var drops = Die(5);

        Assert.Equal(5, drops.Count);
        var main = drops.Where(d => d.Id == Loot).ToList();
        var coins = drops.Where(d => d.Id == Coin).ToList();
        // The maximum of 3 is exclusive, so 1 or 2 main items fall and coins fill the rest of the
        // 5: 4 or 3 of them.
        Assert.InRange(main.Count, 1, 2);
        Assert.Equal(5 - main.Count, coins.Count);
        Assert.All(main, d => Assert.Equal(1, d.Amount));
        Assert.All(coins, d => Assert.Equal(5, d.Amount));
        // detached from the drop point and started from it
        Assert.All(drops, d => Assert.Null(d.Transform.Parent));
    }

    /// <summary>
    /// Coins are the drop size less the main count, and none if that is negative: size 1 with 3
    /// main items gives none, size 3 with 0 main items gives 3. Equal bounds give that very number,
    /// although the maximum is otherwise exclusive.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2, 2, 0)]  // equal bounds: exactly that many main items, no coins
    [InlineData(3, 3, 1, 3, 0)]  // a drop size below the main count gives no coins
    [InlineData(0, 0, 3, 0, 3)]
    public void Counts_for_fixed_bounds(int min, int max, int size, int mainCount, int coinCount)
    {
        Parameters(min, max, size, mainAmount: 2, coinAmount: 4);
        var drops = Die(mainCount + coinCount);

        Assert.Equal(mainCount, drops.Count(d => d.Id == Loot));
        Assert.Equal(coinCount, drops.Count(d => d.Id == Coin));
    }

    [Fact]
    public void The_main_count_never_reaches_the_maximum()
    {
        // Keeps the distinct results of 200 draws: a single 3 would fail the test, and both 1 and
        // 2 have to turn up.
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
            seen.Add(DropItemHandler.MainCount(1, 3));
        Assert.Equal(new[] { 1, 2 }, seen.OrderBy(n => n));
    }
}
