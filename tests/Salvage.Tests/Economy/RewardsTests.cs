using Implementations.Fundamentals;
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
        _service = new RewardsService(new IRewardHandler[] { tokenHandler, complexHandler });
        _rewards = new RewardsManager();
        _rewards.Construct(_service);
        tokenHandler.Construct(_tokens);
        complexHandler.Construct(_rewards);
    }

    public void Dispose() => _game.Dispose();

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
        Assert.True(ItemFixtures.Answer(_rewards.TryReceive(new TokenReward("Gem"))));
        Assert.Equal(0, _tokens.GetTokenAmount("Gem"));
    }

    [Fact]
    public void A_complex_reward_grants_its_parts_in_order_skipping_itself_and_those_without_handler()
    {
        var granted = new List<string>();
        _tokens.OnTokenRegistered += (id, amount) => granted.Add(id);
        var complex = new ComplexReward();
        complex.Rewards.Add(new TokenReward("Coin"));
        complex.Rewards.Add(new ItemReward("Bolt"));
        complex.Rewards.Add(complex);
        complex.Rewards.Add(new ExperienceReward(12.5f));
        complex.Rewards.Add(new ComplexReward(new List<IReward> { new QuestTokenReward("Quest 1") }));
        complex.Rewards.Add(new TokenReward("Coin"));

        Assert.True(ItemFixtures.Answer(_rewards.TryReceive(complex)));

        Assert.Equal(new[] { "Coin", "Quest 1", "Coin" }, granted);
        Assert.Equal(2, _tokens.GetTokenAmount("Coin"));
        Assert.Equal("CoinBolt12.5Quest 1Coin", complex.GetText());
    }

    [Fact]
    public void A_derived_reward_is_served_by_its_base_class_handler_and_then_found_directly()
    {
        Assert.False(_service.ServesDirectly(typeof(QuestTokenReward)));
        Assert.True(ItemFixtures.Answer(_rewards.TryReceive(new QuestTokenReward("Quest 1"))));
        Assert.True(_service.ServesDirectly(typeof(QuestTokenReward)));
        Assert.Equal(1, _tokens.GetTokenAmount("Quest 1"));
    }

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

        Assert.Equal(
            "{\"_rewards\":[{\"$type\":\"Implementations.Rewards.TokenReward, Salvage\",\"_tokenId\":\"Coin\"}," +
            "{\"$type\":\"Implementations.Rewards.ItemReward, Salvage\",\"_itemId\":\"Bolt\"}]}",
            Newtonsoft.Json.JsonConvert.SerializeObject(complex, settings));
    }
}
