/*
 * Checks how rewards reach the token balances and the inventory, and how they are written as JSON.
 * The constructor wires two sets over one database: one service with token and complex handlers
 * only, and one that also has an item handler. Both sets grant into the same tokens manager. A
 * test hands a reward to a rewards manager, whose service picks the handler by class, and a
 * complex reward goes back through the manager for each of its parts.
 */
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Rewards;
using Implementations.Tokens;
using Services.Rewards;

namespace Salvage.Tests.Economy;

public class RewardsTests : IDisposable
{
    private readonly EconomyGame _game = new();
    private readonly TokensManager _tokens;
    private readonly RewardsManager _rewards;
    private readonly RewardsService _service;
    private readonly InventoriesManager _inventories;
    private readonly RewardsService _withItems;
    private readonly RewardsManager _itemRewards;

    /// <summary>
    /// Runs before each test case, since xUnit builds a new instance every time, so balances and
    /// inventory start empty.
    /// </summary>
    public RewardsTests()
    {
        var config = new TokensConfig { TokensDatabaseKey = "tokens" };
        config.Tokens.Add(new Token("Coin"));
        config.Tokens.Add(new Token("Quest 1"));
        _tokens = new TokensManager();
        _tokens.Construct(config, _game.Database);
        _tokens.Initialize();

        var tokenHandler = new TokenRewardHandler();
        var complexHandler = new ComplexRewardHandler();
        // The complex handler needs the manager, the manager needs the service, and the service
        // needs the handlers. Creating the handlers bare and calling their Construct last breaks
        // that circle; no reward may be received before those calls.
        _service = new RewardsService(new IRewardHandler[] { tokenHandler, complexHandler });
        _rewards = new RewardsManager();
        _rewards.Construct(_service);
        tokenHandler.Construct(_tokens);
        complexHandler.Construct(_rewards);

        // the game's list: item rewards go into the base inventory
        _inventories = new InventoriesManager();
        _inventories.Construct(new InventoriesConfig { InventoryDatabaseKey = "inventories", InventoryDefaultId = "Player" },
            ItemFixtures.Manager("Coin Item", "Key Item"), _game.Database);
        _inventories.Initialize();
        var gameTokenHandler = new TokenRewardHandler();
        var itemHandler = new ItemRewardHandler();
        var gameComplexHandler = new ComplexRewardHandler();
        // The same wiring order as above, now with an item handler, so that item rewards can be
        // granted through this service.
        _withItems = new RewardsService(new IRewardHandler[] { gameTokenHandler, itemHandler, gameComplexHandler });
        _itemRewards = new RewardsManager();
        _itemRewards.Construct(_withItems);
        gameTokenHandler.Construct(_tokens);
        itemHandler.Construct(_inventories, ItemFixtures.Manager("Coin Item", "Key Item"));
        gameComplexHandler.Construct(_itemRewards);
    }

    /// <summary>
    /// An item that was never added has no entry, which counts as 0 here.
    /// </summary>
    private int Held(string itemId) => _inventories.GetItem(itemId)?.Amount ?? 0;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Differs from its base only by type, so that finding its handler needs the base class lookup.
    /// </summary>
    private class QuestTokenReward : TokenReward
    {
        public QuestTokenReward(string tokenId) : base(tokenId)
        {
        }
    }

    [Fact]
    public void A_token_reward_grants_exactly_one_unit()
    {
        var granted = new List<string>();
        _tokens.OnTokenRegistered += (id, amount) => granted.Add($"{id} {amount}");

        Assert.True(ItemFixtures.Answer(_rewards.TryReceive(new TokenReward("Coin"))));
        Assert.Equal(new[] { "Coin 1" }, granted);
        Assert.Null(_rewards.GetRewardStatus(new TokenReward("Coin")));
    }

    [Fact]
    public void A_token_reward_for_a_token_not_in_the_config_is_still_received()
    {
        // Gem is not among the configured tokens, so the tokens manager ignores it, yet the
        // handler answers true: the result says the reward was handled, not that a balance grew.
        Assert.True(ItemFixtures.Answer(_rewards.TryReceive(new TokenReward("Gem"))));
        Assert.Equal(0, _tokens.GetTokenAmount("Gem"));
    }

    [Fact]
    public void A_complex_reward_grants_its_parts_in_order_skipping_itself_and_those_without_handler()
    {
        var granted = new List<string>();
        _tokens.OnTokenRegistered += (id, amount) => granted.Add(id);
        // Only the token parts have an effect. Bolt and the experience reward have no handler in
        // this service, and the complex reward inside itself is passed over, without which
        // granting would never end. The nested complex reward is still granted in its place.
        var complex = new ComplexReward();
        complex.Rewards.Add(new TokenReward("Coin"));
        complex.Rewards.Add(new ItemReward("Bolt"));
        complex.Rewards.Add(complex);
        complex.Rewards.Add(new ExperienceReward(12.5f));
        complex.Rewards.Add(new ComplexReward(new List<IReward> { new QuestTokenReward("Quest 1") }));
        complex.Rewards.Add(new TokenReward("Coin"));

        // Parts that could not be granted do not turn the answer into false.
        Assert.True(ItemFixtures.Answer(_rewards.TryReceive(complex)));

        Assert.Equal(new[] { "Coin", "Quest 1", "Coin" }, granted);
        Assert.Equal(2, _tokens.GetTokenAmount("Coin"));
        // The text joins the parts in list order without separators. It includes those that were
        // not granted, such as Bolt and 12.5, but leaves out the reward itself.
        Assert.Equal("CoinBolt12.5Quest 1Coin", complex.GetText());
    }

    [Fact]
    public void A_derived_reward_is_served_by_its_base_class_handler_and_then_found_directly()
    {
        // Nothing is registered for the derived class at first; receiving one reward makes the
        // service remember the token handler for it.
        Assert.False(_service.ServesDirectly(typeof(QuestTokenReward)));
        Assert.True(ItemFixtures.Answer(_rewards.TryReceive(new QuestTokenReward("Quest 1"))));
        Assert.True(_service.ServesDirectly(typeof(QuestTokenReward)));
        Assert.Equal(1, _tokens.GetTokenAmount("Quest 1"));
    }

    /// <summary>
    /// These rows run against the service without an item handler, so the item reward fails for
    /// lack of a handler, not because of its id.
    /// </summary>
    public static TheoryData<string, IReward> Ungranted => new()
    {
        { "item reward", new ItemReward("Bolt") },
        { "experience reward", new ExperienceReward(10f) },
        { "no reward", null },
    };

    [Theory]
    [MemberData(nameof(Ungranted))]
    public void Rewards_without_a_handler_are_not_received(string name, IReward reward)
    {
        Assert.False(ItemFixtures.Answer(_rewards.TryReceive(reward)), name);
        Assert.Null(_rewards.GetRewardStatus(reward));
    }

    [Fact]
    public void Handlers_answer_no_to_rewards_of_another_class()
    {
        var tokenHandler = new TokenRewardHandler();
        tokenHandler.Construct(_tokens);
        var complexHandler = new ComplexRewardHandler();
        complexHandler.Construct(_rewards);

        // Calls the handlers directly, past the service that would normally match classes, so they
        // must check the class themselves. "Coin" is a valid token id here, which shows that the
        // refusal rests on the class alone.
        Assert.False(ItemFixtures.Answer(tokenHandler.TryReceive(new ItemReward("Coin"))));
        Assert.False(ItemFixtures.Answer(complexHandler.TryReceive(new TokenReward("Coin"))));
        Assert.Equal(0, _tokens.GetTokenAmount("Coin"));
    }

    [Fact]
    public void A_reward_attribute_shares_the_reward_and_notifies_every_time()
    {
        var reward = new TokenReward("Coin");
        var attribute = new RewardAttribute();
        var changes = 0;
        attribute.OnChanged += _ => changes++;

        // Unlike the price attribute, setting the same reward again still notifies, hence 2
        // changes. The string attribute is of another class and is ignored, although its text
        // equals the token id.
        attribute.SetInstance(new RewardAttribute(reward));
        attribute.SetInstance(new RewardAttribute(reward));
        attribute.SetInstance(new StringAttribute("Coin"));
        var copy = (RewardAttribute)attribute.CopyInstance();

        Assert.Equal(2, changes);
        Assert.Same(reward, attribute.Value);
        Assert.Same(reward, copy.Value);
    }

    [Fact]
    public void Rewards_are_written_with_their_underscored_members()
    {
        var complex = new ComplexReward(new List<IReward> { new TokenReward("Coin"), new ItemReward("Bolt") });
        var settings = Implementations.Frame.JsonSettings.Automatic();

        // The outer object carries no $type because no declared type was given for it, while the
        // parts do, as they are stored under the IReward interface. The item's amount of 1 is left
        // out. Renaming a member or moving a class changes this text and with it what stored data
        // can be read.
        Assert.Equal(
            "{\"_rewards\":[{\"$type\":\"Implementations.Rewards.TokenReward, Salvage\",\"_tokenId\":\"Coin\"}," +
            "{\"$type\":\"Implementations.Rewards.ItemReward, Salvage\",\"_itemId\":\"Bolt\"}]}",
            Newtonsoft.Json.JsonConvert.SerializeObject(complex, settings));
    }
    [Fact]
    public void An_item_reward_puts_its_amount_into_the_base_inventory_and_saves_it()
    {
        var added = new List<string>();
        _inventories.OnItemAdded += (inventory, item, amount) => added.Add($"{inventory} {item} {amount}");
        var quest = new ComplexReward(new List<IReward>
        {
            new TokenReward("Quest 1"), new ItemReward("Coin Item", 15), new ItemReward("Key Item"), new ItemReward("Coin Item", 5),
        });

        // One call reaches all three handlers: complex for the list, token for the quest and item
        // for the rest.
        Assert.True(ItemFixtures.Answer(_itemRewards.TryReceive(quest)));

        // Each part raises its own event, so the two coin rewards are reported as 15 and 5, while
        // the inventory holds their sum of 20. An item reward without an amount grants 1.
        Assert.Equal(new[] { "Player Coin Item 15", "Player Key Item 1", "Player Coin Item 5" }, added);
        Assert.Equal(20, Held("Coin Item"));
        Assert.Equal(1, Held("Key Item"));
        Assert.Equal(1, _tokens.GetTokenAmount("Quest 1"));
        _game.SaveNow();
        Assert.Contains("\"_value\":\"Coin Item\"", _game.ReadFile("inventories"));
        Assert.Contains("\"_value\":20,", _game.ReadFile("inventories"));
    }

    /// <summary>
    /// The token reward row uses an id that is a listed item, so only its class can be the reason
    /// for refusing it.
    /// </summary>
    public static TheoryData<string, IReward> RefusedItems => new()
    {
        { "an item the config does not list", new ItemReward("Gold Item", 3) },
        { "no item id", new ItemReward(null, 3) },
        { "an amount of 0", new ItemReward("Coin Item", 0) },
        { "a negative amount", new ItemReward("Coin Item", -4) },
        { "a token reward", new TokenReward("Coin Item") },
    };

    [Theory]
    [MemberData(nameof(RefusedItems))]
    public void The_item_handler_refuses_whole_what_it_cannot_grant(string name, IReward reward)
    {
        var handler = new ItemRewardHandler();
        handler.Construct(_inventories, ItemFixtures.Manager("Coin Item", "Key Item"));
        var added = 0;
        _inventories.OnItemAdded += (_, _, _) => added++;

        Assert.False(ItemFixtures.Answer(handler.TryReceive(reward)), name);

        Assert.Equal(0, added);
        // A refusal leaves no entry behind, not even one with amount 0.
        Assert.Empty(_inventories.GetItems());
        Assert.Null(handler.GetRewardStatus(reward));
    }

    /// <summary>
    /// The third value is both the amount to write and the amount expected after reading, so each
    /// row covers both directions.
    /// </summary>
    public static TheoryData<string, string, int> ItemRewardForms => new()
    {
        { "one item keeps the short form", "{\"$type\":\"Implementations.Rewards.ItemReward, Salvage\",\"_itemId\":\"Key Item\"}", 1 },
        { "an amount is written", "{\"$type\":\"Implementations.Rewards.ItemReward, Salvage\",\"_itemId\":\"Key Item\",\"_amount\":25}", 25 },
    };

    [Theory]
    [MemberData(nameof(ItemRewardForms))]
    public void An_item_reward_writes_its_amount_only_when_not_one_and_reads_back(string name, string text, int amount)
    {
        var settings = Implementations.Frame.JsonSettings.Automatic();
        // Passing IReward as the declared type makes the serializer add $type at the root, which
        // reading back through the interface needs in order to create the right class.
        var written = Newtonsoft.Json.JsonConvert.SerializeObject(new ItemReward("Key Item", amount), typeof(IReward), settings);
        Assert.True(text == written, $"{name}: {written}");

        var read = (ItemReward)Newtonsoft.Json.JsonConvert.DeserializeObject(text, typeof(IReward), settings);
        // In the short form the amount is missing from the text and must come back as 1, so that
        // default is part of the stored format.
        Assert.Equal(("Key Item", amount), (read.ItemId, read.Amount));
    }
}
