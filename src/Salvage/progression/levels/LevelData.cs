using Implementations.Fundamentals;
using Implementations.Loading;
using Newtonsoft.Json;

namespace Implementations.Levels;

/// <summary>One level of the loop: its display name and the scenes the loading manager loads for it.</summary>
public class LevelData : AttributableScriptableData
{
    [JsonProperty] private string _name;
    [JsonProperty] private LoadingData _loadingData;

    public LevelData()
    {
    }

    public LevelData(string name, LoadingData loadingData)
    {
        _name = name;
        _loadingData = loadingData;
    }

    [JsonIgnore] public string Name => _name;

    [JsonIgnore] public LoadingData LoadingData => _loadingData;
}
