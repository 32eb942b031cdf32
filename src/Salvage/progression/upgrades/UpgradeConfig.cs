using Implementations.Fundamentals;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Upgrades;

/// <summary>
/// The upgrade tracks: track key ("Pistol", "Armor"...) -> ordered steps, the step each track starts at,
/// and the save key. The player and armor code look for the stored upgrades under "Upgrade", so that is
/// the key to author.
/// </summary>
public class UpgradeConfig
{
    [JsonProperty, SaveKey] private string _upgradeDatabaseKey;
    [JsonProperty] private Dictionary<string, string> _startingUpgrades = new();
    [JsonProperty] private Dictionary<string, List<IData>> _upgradeDatas = new();

    [JsonIgnore] public string UpgradeDatabaseKey
    {
        get => _upgradeDatabaseKey;
        set => _upgradeDatabaseKey = value;
    }

    [JsonIgnore] public Dictionary<string, string> StartingUpgrades
    {
        get => _startingUpgrades;
        set => _startingUpgrades = value;
    }

    [JsonIgnore] public Dictionary<string, List<IData>> UpgradeDatas
    {
        get => _upgradeDatas;
        set => _upgradeDatas = value;
    }

    /// <summary>The step of the track with this id; the track's first step when none has it; null for an unknown or empty track.</summary>
    public IData GetUpgradeDatas(string key, string id)
    {
        var steps = GetTrack(key);
        if (steps == null || steps.Count == 0)
            return null;
        var index = IndexOf(steps, id);
        return index >= 0 ? steps[index] : steps[0];
    }

    /// <summary>The step after the one with this id; null when the id is not in the track, is its last step, or the track is unknown.</summary>
    public IData GetNextUpgradeDatas(string key, string id)
    {
        var steps = GetTrack(key);
        if (steps == null)
            return null;
        var index = IndexOf(steps, id);
        return index >= 0 && index + 1 < steps.Count ? steps[index + 1] : null;
    }

    private List<IData> GetTrack(string key)
    {
        return key != null && _upgradeDatas != null && _upgradeDatas.TryGetValue(key, out var steps) ? steps : null;
    }

    private static int IndexOf(List<IData> steps, string id)
    {
        if (id == null)
            return -1;
        for (var i = 0; i < steps.Count; i++)
            if ((steps[i] as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value == id)
                return i;
        return -1;
    }
}
