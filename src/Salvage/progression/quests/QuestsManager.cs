/*
 * Runs quests from definition to reward. Construct must come first, because it indexes the
 * definitions by id; Initialize then loads the saved quests, makes a new one for each definition
 * that has none, and injects and starts them. After that the quests' own conditions drive the
 * flow: a Quest raises OnActivated or OnCompleted, and the handlers here save, grant the reward
 * and pass the id on. Both dictionaries use the quest id as key, which is how a completed quest
 * finds its reward.
 */
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Rewards;
using Newtonsoft.Json;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Quests;

/// <summary>
/// Makes one live quest per definition, restores their progress, drives them and grants their rewards.
/// The quests (id -> Quest, "$type" on every object) are saved at each phase change and when the game quits.
/// </summary>
public class QuestsManager : IInitializable, IDisposable
{
    private readonly Dictionary<string, IData> _questsDatas = new();
    private readonly Dictionary<string, Quest> _quests = new();
    private readonly JsonSerializerSettings _questsJsonSerializerSettings;
    private IObjectResolver _objectResolver;
    private QuestsConfig _questsConfig;
    private DatabaseManager _databaseManager;
    private RewardsManager _rewardsManager;
    private GameManager _gameManager;
    /// <summary>
    /// Set at the end of Initialize; when that returns early on a stored null, it stays false and
    /// Dispose has no handler to remove.
    /// </summary>
    private bool _quitHooked;

    public QuestsManager()
    {
        _questsJsonSerializerSettings = JsonSettings.AllTypes();
    }

    public event Action<string> OnQuestActivated;

    /// <summary>
    /// Can be raised before OnQuestActivated for the same id, when the completion conditions
    /// already hold as the quest activates.
    /// </summary>
    public event Action<string> OnQuestCompleted;

    public void Construct(IObjectResolver objectResolver, QuestsConfig questsConfig, DatabaseManager databaseManager,
        RewardsManager rewardsManager, GameManager gameManager)
    {
        _objectResolver = objectResolver;
        _questsConfig = questsConfig;
        _databaseManager = databaseManager;
        _rewardsManager = rewardsManager;
        _gameManager = gameManager;
        var datas = questsConfig?.QuestDatas;
        if (datas == null)
            return;
        foreach (var data in datas)
        {
            var id = (data as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value;
            // A definition without an id is left out, and of two with the same id the later one
            // wins.
            if (id != null)
                _questsDatas[id] = data;
        }
    }

    public void Initialize()
    {
        // An unreadable save is kept aside by the store and the quests start over rather than not at all.
        if (_databaseManager.Load(_questsConfig.QuestsDatabaseKey, _questsJsonSerializerSettings, out Dictionary<string, Quest> stored) == DatabaseLoad.Loaded)
        {
            // A stored null switches the quests off for this run.
            if (stored == null)
                return;
            foreach (var pair in stored)
            {
                // Only saved quests that still have a definition are kept. With definitions A and
                // B and a save holding A and C, A is restored, C is dropped and B is created in
                // the loop below.
                if (!_questsDatas.TryGetValue(pair.Key, out var data))
                    continue;
                pair.Value.TakeAuthoredValues(data);
                _quests[pair.Key] = pair.Value;
            }
        }
        else
        {
            // _quests is still empty here, so this stores an empty set; the loop below then
            // creates every quest anew.
            ProvideQuestsToDatabase();
        }

        foreach (var pair in _questsDatas)
        {
            if (!_quests.TryGetValue(pair.Key, out var quest))
            {
                quest = new Quest(pair.Value);
                _quests.Add(pair.Key, quest);
            }
            // The order matters: injection fills the quest's condition lists, and the handlers
            // must be attached before Initialize because a condition may be satisfied during that
            // call, which would otherwise go unheard.
            _objectResolver.Inject(quest);
            quest.OnActivated += QuestActivatedHandler;
            quest.OnCompleted += QuestCompletedHandler;
            quest.Initialize();
        }

        _gameManager.OnApplicationQuit += ApplicationQuitHandler;
        _quitHooked = true;
    }

    public void Dispose()
    {
        if (_quitHooked && _gameManager != null)
            _gameManager.OnApplicationQuit -= ApplicationQuitHandler;
        _quitHooked = false;
    }

    public IData GetQuestData(string id)
    {
        return !string.IsNullOrEmpty(id) && _questsDatas.TryGetValue(id, out var data) ? data : null;
    }

    public Quest GetQuest(string id)
    {
        return !string.IsNullOrEmpty(id) && _quests.TryGetValue(id, out var quest) ? quest : null;
    }

    private void QuestActivatedHandler(Quest quest)
    {
        var id = quest.Id;
        if (id != null)
            OnQuestActivated?.Invoke(id);
        ProvideQuestsToDatabase();
    }

    private void QuestCompletedHandler(Quest quest)
    {
        var id = quest.Id;
        if (id == null)
            return;
        // The definition's reward; a token reward is registered at once, so quests waiting for it react first.
        var reward = (GetQuestData(id) as IAttributable)?.GetAttribute<StaticsTag, RewardAttribute>();
        // The reward is started but not awaited, so the save and the event below do not wait for
        // it to finish.
        if (reward?.Value != null)
            _rewardsManager.TryReceive(reward.Value).Forget();
        ProvideQuestsToDatabase();
        OnQuestCompleted?.Invoke(id);
    }

    private void ApplicationQuitHandler()
    {
        ProvideQuestsToDatabase();
    }

    private void ProvideQuestsToDatabase()
    {
        // Writes the whole dictionary each time, not just the quest that changed.
        _databaseManager.Provide(_questsConfig.QuestsDatabaseKey, JsonConvert.SerializeObject(_quests, _questsJsonSerializerSettings));
    }
}
