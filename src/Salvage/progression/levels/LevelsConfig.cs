using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Levels;

/// <summary>
/// The loop of levels, by index. A new game starts at the start level, which is also the lowest index
/// ever used again: levels before it are played once, and the loop wraps back to it. The listed tokens
/// are per-level state, set to nothing whenever a level is passed.
/// </summary>
public class LevelsConfig
{
    [JsonProperty, SaveKey] private string _levelsDatabaseKey;
    [JsonProperty] private int _startLevel;
    [JsonProperty] private List<LevelData> _loopsLevelsDatas = new();
    [JsonProperty] private List<string> _clearedTokensIds;

    [JsonIgnore] public string LevelsDatabaseKey
    {
        get => _levelsDatabaseKey;
        set => _levelsDatabaseKey = value;
    }

    [JsonIgnore] public int StartLevel
    {
        get => _startLevel;
        set => _startLevel = value;
    }

    [JsonIgnore] public List<LevelData> LoopsLevelsDatas
    {
        get => _loopsLevelsDatas;
        set => _loopsLevelsDatas = value;
    }

    [JsonIgnore] public List<string> ClearedTokensIds
    {
        get => _clearedTokensIds;
        set => _clearedTokensIds = value;
    }
}
