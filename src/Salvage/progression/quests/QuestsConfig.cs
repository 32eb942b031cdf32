/*
 * Carries the quest definitions and the save key to QuestsManager, which indexes the definitions
 * once in Construct and uses the key for each load and save.
 */
using Implementations.Fundamentals;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Quests;

public class QuestsConfig
{
    [JsonProperty, SaveKey] private string _questsDatabaseKey;
    [JsonProperty] private List<IData> _questDatas = new();

    [JsonIgnore] public string QuestsDatabaseKey
    {
        get => _questsDatabaseKey;
        set => _questsDatabaseKey = value;
    }

    [JsonIgnore] public List<IData> QuestDatas
    {
        get => _questDatas;
        set => _questDatas = value;
    }
}
