/*
 * Boots a headless game whose root scope carries the economy installers, then pays a price and
 * grants a reward through the managers its container resolves. StartGame writes the starting
 * contents into the configs, registers the installers, hands the scope to a bootstrap and steps
 * one frame. The test then checks the seeded amounts, the changes and finally the saved files. The
 * EconomyGame field supplies the host, the log and the data folder, and its disposal ends them.
 */
using Implementations.Frame;
using Implementations.Inventories;
using Implementations.Items;
using Implementations.Purchases;
using Implementations.Rewards;
using Implementations.Tokens;
using Salvage.Platform;
using Services.Purchases;
using Services.Rewards;

namespace Salvage.Tests.Economy;

public class EconomyStartUpTests : IDisposable
{
    private readonly EconomyGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The first scene's scope with every economy installer, as authored content would list them.</summary>
    private GameScope StartGame()
    {
        var tokens = new TokensConfig { TokensDatabaseKey = "tokens" };
        tokens.Tokens.Add(new Token("Coin"));
        tokens.DefaultTokensRegister["Coin"] = 1;
        var items = new ItemsConfig();
        items.ItemsDatas.Add(ItemFixtures.Definition("Bolt"));
        var inventories = new InventoriesConfig { InventoryDatabaseKey = "inventories", InventoryDefaultId = "Base" };
        // Four Bolts cover one price of 3 but not two: the first purchase leaves 1, and the second
        // is refused.
        inventories.InitialItems["Base"] = new List<Item> { new Item("Bolt", 4) };

        var root = new SceneObject("Bootstrap");
        var scope = root.AddComponent<GameScope>();
        scope.ServicesInstallers.Add(new PurchasesServiceInstaller(new List<IPriceHandler> { new ItemPriceHandler() }));
        scope.ServicesInstallers.Add(new RewardsServiceInstaller(new List<IRewardHandler> { new TokenRewardHandler(), new ComplexRewardHandler() }));
        scope.ManagersInstallers.Add(new DatabaseManagerInstaller(new DatabaseConfig()));
        scope.ManagersInstallers.Add(new TokensManagerInstaller(tokens));
        scope.ManagersInstallers.Add(new ItemsManagerInstaller(items));
        scope.ManagersInstallers.Add(new InventoriesManagerInstaller(inventories));
        scope.ManagersInstallers.Add(new PurchasesManagerInstaller());
        scope.ManagersInstallers.Add(new RewardsManagerInstaller());
        root.AddComponent<BootstrapController>().GameScope = scope;
        // The bootstrap needs this frame: the test resolves from scope.Container right after it,
        // without stepping again.
        _game.Host.Step();
        return scope;
    }

    [Fact]
    public void The_installed_economy_starts_seeded_and_pays_and_grants_through_its_fronts()
    {
        var scope = StartGame();
        var container = scope.Container;

        Assert.Empty(_game.Log.Errors);
        var tokens = container.Resolve<TokensManager>();
        var inventories = container.Resolve<InventoriesManager>();
        Assert.Same(inventories, container.Resolve<IItemsContainer>());
        Assert.Same(container.Resolve<IPurchasesService>(), container.Resolve<PurchasesService>());
        Assert.Same(container.Resolve<IRewardsService>(), container.Resolve<RewardsService>());
        Assert.Equal(1, tokens.GetTokenAmount("Coin"));
        Assert.Equal("Bolt", inventories.GetItem("Bolt").Id);

        var purchases = container.Resolve<PurchasesManager>();
        Assert.True(ItemFixtures.Answer(purchases.TryPurchase(new ItemPrice("Bolt", 3))));
        Assert.False(ItemFixtures.Answer(purchases.TryPurchase(new ItemPrice("Bolt", 3))));
        Assert.Equal(1, inventories.GetItem("Bolt").Amount);

        var rewards = container.Resolve<RewardsManager>();
        // A TokenReward without an amount grants one, so the seeded 1 Coin becomes 1 + 1 + 1 = 3.
        var twice = new ComplexReward(new List<IReward> { new TokenReward("Coin"), new TokenReward("Coin") });
        Assert.True(ItemFixtures.Answer(rewards.TryReceive(twice)));
        Assert.Equal(3, tokens.GetTokenAmount("Coin"));

        // The installer's DatabaseManager has to be passed here, because SaveNow otherwise falls
        // back to the one EconomyGame built itself, which these managers do not use.
        _game.SaveNow(container.Resolve<DatabaseManager>());
        Assert.Equal("{\"Coin\":3}", _game.ReadFile("tokens"));
        // The comma closes the number, so a remaining amount of 1 matches but 10 or 13 would not.
        Assert.Contains("\"_value\":1,", _game.ReadFile("inventories"));
    }
}
