/*
 * Loads the shipped quest, token and tutorial configs, builds a game from them and plays the quest
 * chain by registering tokens, much as the running game would. The constructor already starts the
 * game, so each test begins with live managers. Quest events go into one list that outlives
 * restarts, which lets a test prove that a quest was announced once over several sessions. Rewards
 * are checked by adding up what the configs promise and comparing that with the tokens held.
 */
using Implementations.Fundamentals;
using Implementations.Quests;
using Implementations.Rewards;
using Implementations.Tokens;
using Implementations.Tutorials;
using Salvage.Platform;
using Salvage.Platform.Container;
using Services.Rewards;

namespace Salvage.Tests.Progression;

/// <summary>
/// The quest chain the game ships, played through the real managers with the shipped configs: the
/// tutorial's last step in level 1 starts it, and each quest is completed by the tokens the game
/// registers (a kill adds one to the enemy's token, each new level one level start, the boss its own,
/// a delivery its counter).
/// </summary>
public sealed class ShippedQuestChainTests : IDisposable
{
    private readonly ProgressionGame _game;
    /// <summary>
    /// Kept across restarts and not cleared; Start attaches each new manager to this same list.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly QuestsConfig _quests;

    public ShippedQuestChainTests()
    {
        var library = ContentLibrary.Open();
        var errors = new ContentErrors();
        _quests = (QuestsConfig)library.LoadAsset("configs/progression/QuestsConfig", typeof(QuestsConfig), errors);
        var tokens = (TokensConfig)library.LoadAsset("configs/TokensConfig", typeof(TokensConfig), errors);
        var tutorial = (TutorialConfig)library.LoadAsset("configs/progression/TutorialConfig", typeof(TutorialConfig), errors);
        // The three loads report into one error list, so this check covers them all before any
        // installer uses the configs.
        Assert.True(errors.Count == 0, errors.ToString());
        _game = new ProgressionGame(() => new IInstaller[]
        {
            new TokensManagerInstaller(tokens),
            // the handlers the boot scene lists
            new RewardsServiceInstaller(new List<IRewardHandler> { new TokenRewardHandler(), new ComplexRewardHandler() }),
            new RewardsManagerInstaller(),
            new QuestsManagerInstaller(_quests),
            new TutorialManagerInstaller(tutorial),
        });
        Start();
    }

    public void Dispose() => _game.Dispose();

    private TokensManager Tokens => _game.Resolve<TokensManager>();

    private QuestsManager Quests => _game.Resolve<QuestsManager>();

    /// <summary>
    /// Tests go through this and not through _game.Start, because a new container brings a new
    /// quests manager that has no handlers yet.
    /// </summary>
    private void Start()
    {
        _game.Start();
        Quests.OnQuestActivated += id => _events.Add("activated " + id);
        Quests.OnQuestCompleted += id => _events.Add("completed " + id);
    }

    private void Restart()
    {
        // Stop flushes the pending saves. _game.Restart would do the same but leave the new
        // manager without the event handlers.
        _game.Stop();
        Start();
    }

    private void Count(string token, int times)
    {
        // Registers one unit at a time, as the game does, so a quest that opens midway sees the
        // remaining units arrive singly.
        for (var i = 0; i < times; i++)
            Tokens.RegisterToken(token, 1);
    }

    private (bool Activated, bool Completed) Phase(string quest)
    {
        var live = Quests.GetQuest(quest);
        // Fails with the quest's name, where a null would otherwise surface as a bare null
        // reference in the next line.
        Assert.True(live != null, $"no quest {quest}");
        return (live.IsActivated, live.IsCompleted);
    }

    /// <summary>Every unit the shipped reward of the quest grants, by token.</summary>
    private Dictionary<string, int> RewardOf(string quest)
    {
        var grants = new Dictionary<string, int>();
        // A quest without data or without a reward gives null here; Add matches no case for it and
        // the result stays empty.
        var reward = (Quests.GetQuestData(quest) as IAttributable)?.GetAttribute<StaticsTag, RewardAttribute>()?.Value;
        Add(reward);
        return grants;

        void Add(IReward part)
        {
            switch (part)
            {
                case TokenReward token:
                    // Each token reward counts as one unit, so a complex reward listing the same
                    // token twice yields 2 for it.
                    grants[token.TokenId] = grants.GetValueOrDefault(token.TokenId) + 1;
                    break;
                case ComplexReward complex:
                    // Complex rewards can nest, hence the recursion into every inner reward.
                    foreach (var inner in complex.Rewards) Add(inner);
                    break;
            }
        }
    }

    /// <summary>Runs the first-steps sequence: the steps the player plays, then the shipped last step of level 1.</summary>
    private void PassTutorial()
    {
        var manager = _game.Resolve<TutorialManager>();
        // The argument is a step id: the lookup returns the sequence that currently stands at
        // "Move".
        var sequence = manager.GetTutorialSequence("Move");
        Assert.NotNull(sequence);
        var steps = sequence.TutorialSteps;
        // Stops one short of the end, since the last step has to be finished by the anchor the
        // level ships.
        for (var i = 0; i < steps.Count - 1; i++)
            manager.CompleteTutorialStep(steps[i]);
        Assert.Empty(_events);

        // The level is built under an inactive holder, so its objects are not active in the scene
        // while the anchor is picked out.
        var holder = new SceneObject("Level 1", null, active: false);
        var errors = new ContentErrors();
        ContentLibrary.Open().BuildScene("scenes/Level1", null, errors, holder.Transform);
        Assert.True(errors.Count == 0, errors.ToString());
        // Inactive children must be included because the holder is inactive. Single also fails
        // when the level has no anchor for the last step, or more than one.
        var last = holder.GetComponentsInChildren<TutorialStepAnchor>(includeInactive: true).Single(a => a.Id == steps[^1]);
        // Injection comes before registration because registering the anchor of the current step
        // finishes that step, and with it the sequence.
        _game.Container.Inject(last);
        manager.RegisterTutorialAnchor(last);
        Assert.Contains(sequence.Id, manager.PassedTutorialSequences);
        EngineObject.Destroy(holder);
    }

    [Fact]
    public void The_chain_runs_from_the_tutorial_through_kills_levels_the_boss_and_deliveries_granting_each_reward_once()
    {
        Assert.Equal((false, false), Phase("First Blood"));

        PassTutorial();
        Assert.Equal(1, Tokens.GetTokenAmount("Tutorial Passed"));
        Assert.Equal(new[] { "activated First Blood" }, _events);

        Count("Level Started", 1); // the first level began
        Count("Zombie Kill", 4);
        Assert.Equal((true, false), Phase("First Blood"));
        // The fifth kill completes First Blood. Its reward opens two quests before its own
        // completion is announced, which is why "completed First Blood" comes last.
        Count("Zombie Kill", 1);
        Assert.Equal(new[] { "activated First Blood", "activated Moving On", "activated Plumber", "completed First Blood" }, _events);

        Count("Level Started", 1);
        Assert.Equal((true, true), Phase("Moving On"));
        Assert.Equal((true, false), Phase("Exterminator"));

        // 5 + 44 gives 49 kills, one short; the next makes 50 and completes Exterminator, which
        // opens Boss Hunter.
        Count("Zombie Kill", 44);
        Assert.Equal((true, false), Phase("Exterminator"));
        Count("Zombie Kill", 1);
        Assert.Equal((true, false), Phase("Boss Hunter"));

        // progress survives a restart: nothing is announced again, the active quest still listens
        _game.SaveNow();
        // Restart adds to the same list, so an unchanged count means that loading announced
        // nothing.
        var before = _events.Count;
        Restart();
        Assert.Equal(before, _events.Count);
        Assert.Equal((true, true), Phase("Exterminator"));
        Assert.Equal((true, false), Phase("Boss Hunter"));

        Count("Boss Kill", 1);
        Assert.Equal((true, true), Phase("Boss Hunter"));
        // Two level starts were counted before, so four more make 6 and leave Veteran open; the
        // seventh completes it.
        Count("Level Started", 4);
        Assert.Equal((true, false), Phase("Veteran"));
        Count("Level Started", 1);
        Assert.Equal((true, true), Phase("Veteran"));

        Count("Blue Pipe Delivered", 3);
        Assert.Equal((true, true), Phase("Plumber"));
        Count("Wrench Delivered", 1);
        Assert.Equal((true, true), Phase("Mechanic"));

        // more of everything grants nothing twice
        Count("Zombie Kill", 60);
        Count("Boss Kill", 1);
        Count("Level Started", 3);
        Restart();
        Count("Zombie Kill", 5);

        // Sums the promised rewards of every quest. A reward granted twice, or missed, makes the
        // held amount differ from this sum.
        var expected = new Dictionary<string, int>();
        foreach (var data in _quests.QuestDatas)
        {
            var id = ((IAttributable)data).GetAttribute<StaticsTag, IdAttribute>().Value;
            Assert.Equal((true, true), Phase(id));
            // The list spans both restarts, so a completion repeated in a later session would fail
            // here.
            Assert.Single(_events, e => e == "completed " + id);
            foreach (var (token, amount) in RewardOf(id))
                expected[token] = expected.GetValueOrDefault(token) + amount;
        }
        // Guards the comparison below, which would pass trivially if the shipped rewards were
        // empty.
        Assert.True(expected["Coin"] > 0, "the chain pays coins");
        foreach (var (token, amount) in expected)
            Assert.True(amount == Tokens.GetTokenAmount(token), $"{token}: {Tokens.GetTokenAmount(token)}, rewarded {amount}");
    }

    [Fact]
    public void Deliveries_made_before_their_quests_start_complete_them_when_they_start()
    {
        // a composite would miss requirements met before it starts; each delivery quest counts one thing
        PassTutorial();
        // The counts are stored as tokens although no delivery quest is open yet.
        Count("Blue Pipe Delivered", 3);
        Count("Wrench Delivered", 1);
        Assert.Equal((false, false), Phase("Plumber"));

        // Five kills finish First Blood and open Plumber, whose three pipes are already held, so
        // it completes on activation. Mechanic follows in the same way with the wrench.
        Count("Zombie Kill", 5);

        Assert.Equal((true, true), Phase("Plumber"));
        Assert.Equal((true, true), Phase("Mechanic"));
        Assert.Equal(1, Tokens.GetTokenAmount("Mechanic Done"));
    }
}
