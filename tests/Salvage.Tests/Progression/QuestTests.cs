/*
 * Plays two chained quests through the real token, reward and quest managers of a headless game.
 * Registering a token is what moves things: it can meet a quest's activation or completion
 * condition, a completed quest grants its reward token, and that token can open the next quest.
 * The installers read one shared config object, so a test edits the config before Start or Restart
 * and the next container picks the change up. Quests and Tokens resolve from the running container
 * and need a started game.
 */
using Implementations.Conditions;
using Implementations.Fundamentals;
using Implementations.Quests;
using Implementations.Rewards;
using Implementations.Tokens;
using Salvage.Platform.Container;
using Services.Rewards;

namespace Salvage.Tests.Progression;

/// <summary>
/// xUnit makes a new instance for each test, so edits to the config and the data folder do not
/// carry over between tests.
/// </summary>
public sealed class QuestTests : IDisposable
{
    /// <summary>
    /// Serves as the database key and, with the extension added by FileOf, as the file name the
    /// storage tests read and write.
    /// </summary>
    private const string Key = "Quests";
    private readonly ProgressionGame _game;
    private readonly QuestsConfig _config = new() { QuestsDatabaseKey = Key };

    public QuestTests()
    {
        // Kill Zombies: opens once the tutorial is done, completes at 3 kills, rewards its done token.
        // Clear Yard: opens when Kill Zombies is done, completes at 5 kills.
        _config.QuestDatas.Add(QuestDefinition("Kill Zombies", new ContainTokenCondition("Tutorial Done", 1),
            new ContainTokenCondition("Kills", 3), "Kill Zombies Done"));
        // Clear Yard waits for the token "Kill Zombies Done", not for the quest id "Kill Zombies",
        // so it is the granted reward that opens it.
        _config.QuestDatas.Add(QuestDefinition("Clear Yard", new QuestCompletedCondition("Kill Zombies Done"),
            new ContainTokenCondition("Kills", 5), "Clear Yard Done"));
        var tokens = new TokensConfig { TokensDatabaseKey = "Tokens" };
        foreach (var id in new[] { "Tutorial Done", "Kills", "Kill Zombies Done", "Clear Yard Done" })
            tokens.Tokens.Add(new Token(id));
        // The lambda runs again on each Start and yields new installers, but they hold the same
        // tokens and _config objects. The game is not started here, so a test can still change the
        // quests or plant a file.
        _game = new ProgressionGame(() => new IInstaller[]
        {
            new TokensManagerInstaller(tokens),
            new RewardsServiceInstaller(new List<IRewardHandler> { new TokenRewardHandler() }),
            new RewardsManagerInstaller(),
            new QuestsManagerInstaller(_config),
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Resolved on each access because a restart replaces the container; a manager kept in a
    /// variable would belong to the disposed one.
    /// </summary>
    private QuestsManager Quests => _game.Resolve<QuestsManager>();

    private TokensManager Tokens => _game.Resolve<TokensManager>();

    /// <summary>
    /// A null condition or reward leaves its attribute off the quest altogether, which is how the
    /// tests describe a quest that cannot open, cannot finish or pays nothing.
    /// </summary>
    internal static QuestData QuestDefinition(string id, Condition activate, Condition complete, string rewardToken)
    {
        var data = new QuestData();
        data.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id));
        if (activate != null)
            data.AddAttribute<StaticsTag, ActivateConditionAttribute>(null, new ActivateConditionAttribute(activate));
        if (complete != null)
            data.AddAttribute<StaticsTag, CompleteConditionAttribute>(null, new CompleteConditionAttribute(complete));
        if (rewardToken != null)
            data.AddAttribute<StaticsTag, RewardAttribute>(null, new RewardAttribute(new TokenReward(rewardToken)));
        return data;
    }

    private List<string> Record()
    {
        // The handlers sit on the manager of the current container, so a test calls this again
        // after a restart and gets a new list that starts empty.
        var events = new List<string>();
        Quests.OnQuestActivated += id => events.Add("activated " + id);
        Quests.OnQuestCompleted += id => events.Add("completed " + id);
        return events;
    }

    [Fact]
    public void A_quest_activated_before_a_restart_completes_when_its_condition_is_met_and_rewards_once()
    {
        _game.Start();
        Tokens.RegisterToken("Tutorial Done", 1);
        Assert.True(Quests.GetQuest("Kill Zombies").IsActivated);
        Tokens.RegisterToken("Kills", 1);

        _game.Restart();
        var events = Record();
        var quest = Quests.GetQuest("Kill Zombies");
        Assert.True(quest.IsActivated);
        Assert.False(quest.IsCompleted);

        // One kill was stored before the restart, and 1 + 2 reaches the 3 that Kill Zombies needs,
        // so the count as well as the activation must have been restored.
        Tokens.RegisterToken("Kills", 2);

        Assert.True(quest.IsCompleted);
        Assert.Equal(1, Tokens.GetTokenAmount("Kill Zombies Done"));
        // the reward's token opened the next quest before the first one was announced
        Assert.Equal(new[] { "activated Clear Yard", "completed Kill Zombies" }, events);
        // A fourth kill meets the completed quest's condition again; the reward token must stay at
        // one.
        Tokens.RegisterToken("Kills", 1);
        Assert.Equal(1, Tokens.GetTokenAmount("Kill Zombies Done"));

        _game.Restart();
        events = Record();
        // The stored total is 4, so ten more make 14 and pass the 5 of Clear Yard. Kill Zombies,
        // restored as completed, must not appear in the events.
        Tokens.RegisterToken("Kills", 10);
        Assert.True(Quests.GetQuest("Kill Zombies").IsCompleted);
        Assert.Equal(1, Tokens.GetTokenAmount("Kill Zombies Done"));
        Assert.Equal(new[] { "completed Clear Yard" }, events);
        Assert.Equal(1, Tokens.GetTokenAmount("Clear Yard Done"));
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void The_stored_quest_names_its_classes_and_keeps_only_the_stored_members_of_its_conditions()
    {
        _game.Start();
        // With no quest activated the stored dictionary holds nothing but its type name.
        Assert.Equal("{\"$type\":\"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[Implementations.Quests.Quest, Salvage]], System.Private.CoreLib\"}",
            _game.ReadFileAfterSave(Key));
        Tokens.RegisterToken("Tutorial Done", 1);
        _game.SaveNow();

        var text = _game.ReadFile(Key);
        Assert.StartsWith("{\"$type\":\"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[Implementations.Quests.Quest, Salvage]], System.Private.CoreLib\",\"Kill Zombies\":{\"$type\":\"Implementations.Quests.Quest, Salvage\",", text);
        Assert.Contains("\"_isActivated\":true,\"_isCompleted\":false", text);
        Assert.Contains("{\"$type\":\"Implementations.Quests.ActivateConditionAttribute, Salvage\",\"_value\":{\"$type\":\"Implementations.Conditions.ContainTokenCondition, Salvage\",", text);
        // This condition belongs to Clear Yard, which is still waiting: once one quest has
        // activated, the file holds both. Unlike the token condition, this class does store the
        // token id it watches.
        Assert.Contains("{\"$type\":\"Implementations.Conditions.QuestCompletedCondition, Salvage\",\"_questTokenId\":\"Kill Zombies Done\",", text);
        // the token id is authored only: a restored quest takes it from its definition
        Assert.DoesNotContain("_tokenId", text);
        // Looks for the id's value as well as its member name, so storing it under another name
        // would fail too.
        Assert.DoesNotContain("Tutorial Done", text);
    }

    [Fact]
    public void A_quest_without_activation_never_activates_and_one_without_completion_never_completes()
    {
        _config.QuestDatas.Clear();
        _config.QuestDatas.Add(QuestDefinition("Idle", null, new ContainTokenCondition("Kills", 1), null));
        _config.QuestDatas.Add(QuestDefinition("Endless", new ContainTokenCondition("Kills", 1), null, null));
        _game.Start();

        // Five kills satisfy both conditions of one kill. Idle still stays closed because it has
        // no activation, and Endless opens but has nothing that could finish it.
        Tokens.RegisterToken("Kills", 5);

        Assert.False(Quests.GetQuest("Idle").IsActivated);
        Assert.True(Quests.GetQuest("Endless").IsActivated);
        Assert.False(Quests.GetQuest("Endless").IsCompleted);
    }

    [Fact]
    public void A_quest_whose_completion_holds_at_activation_completes_before_it_is_announced_as_activated()
    {
        _config.QuestDatas.Clear();
        _config.QuestDatas.Add(QuestDefinition("Quick", new ContainTokenCondition("Tutorial Done", 1),
            new ContainTokenCondition("Kills", 2), "Kill Zombies Done"));
        _game.Start();
        var events = Record();
        // The kills arrive while Quick is closed, so nothing is announced. The tutorial token then
        // opens it with its completion already met, and the completion is announced from within
        // the activation.
        Tokens.RegisterToken("Kills", 2);

        Tokens.RegisterToken("Tutorial Done", 1);

        Assert.Equal(new[] { "completed Quick", "activated Quick" }, events);
        Assert.Equal(1, Tokens.GetTokenAmount("Kill Zombies Done"));
    }

    [Fact]
    public void Stored_quests_of_ids_the_game_no_longer_has_are_dropped_and_a_stored_null_switches_quests_off()
    {
        _game.Start();
        Tokens.RegisterToken("Tutorial Done", 1);
        // Removed from the back so that index 0 still points at the remaining quest.
        _config.QuestDatas.RemoveAt(1);
        _config.QuestDatas.RemoveAt(0);
        _config.QuestDatas.Add(QuestDefinition("Other", null, null, null));
        _game.Restart();
        Assert.Null(Quests.GetQuest("Kill Zombies"));
        Assert.NotNull(Quests.GetQuest("Other"));

        // The first restart loaded the old file and dropped the unknown ids in memory; the flush
        // of this second stop writes the reduced set, so the file is checked only now.
        _game.Restart();
        Assert.DoesNotContain("Kill Zombies", _game.ReadFile(Key));

        // Stopping first lets the pending save finish; otherwise that flush could overwrite the
        // text written by hand.
        _game.Stop();
        _game.WriteFile(Key, "null");
        _game.Start();
        Assert.Null(Quests.GetQuest("Other"));
    }

    /// <summary>
    /// The cases are JSON that breaks off, a type name that does not resolve, and valid JSON of the
    /// wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{\"Kill Zombies\":")]
    [InlineData("{\"$type\":\"Implementations.Quests.NoSuchQuest, Salvage\"}")]
    [InlineData("[1, 2]")]
    public void A_damaged_quests_file_is_moved_aside_and_logged_and_the_quests_start_over(string damaged)
    {
        // Written before Start, which is possible because the data folder exists from the game's
        // construction.
        _game.WriteFile(Key, damaged);
        _game.Start();

        Assert.Equal(damaged, File.ReadAllText(_game.FileOf(Key) + ".corrupt"));
        Assert.Single(_game.Log.Errors, e => e.Contains("'Quests' cannot be read"));
        // Shows that the manager works on after the failed read, with quests that can still
        // activate.
        Tokens.RegisterToken("Tutorial Done", 1);
        Assert.True(Quests.GetQuest("Kill Zombies").IsActivated);
    }
}
