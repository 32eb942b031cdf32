using System.Globalization;
using Newtonsoft.Json;

namespace Implementations.Frame;

/// <summary>
/// What one run came to: its seed and length, the level it ended on, and what was done on the way,
/// in total and for each level passed. Written as one JSON line (members in a fixed order, kills by
/// enemy kind in name order) so two runs can be compared as texts.
/// </summary>
public sealed class RunReport
{
    public int Seed { get; set; }
    public int Frames { get; set; }
    public double GameSeconds { get; set; }
    /// <summary>The level the run ended on, counted from 1.</summary>
    public int Level { get; set; }
    public int PassedLevels { get; set; }
    public SortedDictionary<string, int> Kills { get; } = new(StringComparer.Ordinal);
    public int PlayerDeaths { get; set; }
    public int CoinsEarned { get; set; }
    public int CoinsSpent { get; set; }
    public int UpgradesBought { get; set; }
    public List<string> QuestsCompleted { get; } = new();
    public int RoomsOpened { get; set; }
    public int Errors { get; set; }
    /// <summary>Every level passed during the run, in order.</summary>
    public List<LevelRecord> Levels { get; } = new();

    public string ToJson()
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            json.WriteStartObject();
            Member(json, "seed", Seed);
            Member(json, "frames", Frames);
            json.WritePropertyName("gameSeconds");
            json.WriteValue(Math.Round(GameSeconds, 3));
            Member(json, "level", Level);
            Member(json, "passedLevels", PassedLevels);
            WriteKills(json, Kills);
            Member(json, "playerDeaths", PlayerDeaths);
            Member(json, "coinsEarned", CoinsEarned);
            Member(json, "coinsSpent", CoinsSpent);
            Member(json, "upgradesBought", UpgradesBought);
            json.WritePropertyName("questsCompleted");
            json.WriteStartArray();
            foreach (var quest in QuestsCompleted) json.WriteValue(quest);
            json.WriteEndArray();
            Member(json, "roomsOpened", RoomsOpened);
            Member(json, "errors", Errors);
            json.WritePropertyName("levels");
            json.WriteStartArray();
            foreach (var level in Levels) level.Write(json);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return text.ToString();
    }

    internal static void Member(JsonWriter json, string name, int value)
    {
        json.WritePropertyName(name);
        json.WriteValue(value);
    }

    internal static void WriteKills(JsonWriter json, SortedDictionary<string, int> kills)
    {
        json.WritePropertyName("kills");
        json.WriteStartObject();
        foreach (var kill in kills) Member(json, kill.Key, kill.Value);
        json.WriteEndObject();
    }
}

/// <summary>One level passed: how long it took from its start to the exit and what happened in it.</summary>
public sealed class LevelRecord
{
    /// <summary>Counted from 1.</summary>
    public int Level { get; set; }
    public double Seconds { get; set; }
    public SortedDictionary<string, int> Kills { get; } = new(StringComparer.Ordinal);
    public int Deaths { get; set; }
    public int CoinsEarned { get; set; }
    public int CoinsSpent { get; set; }
    public int UpgradesBought { get; set; }

    internal void Write(JsonWriter json)
    {
        json.WriteStartObject();
        RunReport.Member(json, "level", Level);
        json.WritePropertyName("seconds");
        json.WriteValue(Math.Round(Seconds, 3));
        RunReport.WriteKills(json, Kills);
        RunReport.Member(json, "deaths", Deaths);
        RunReport.Member(json, "coinsEarned", CoinsEarned);
        RunReport.Member(json, "coinsSpent", CoinsSpent);
        RunReport.Member(json, "upgradesBought", UpgradesBought);
        json.WriteEndObject();
    }
}
