/*
 * Holds what TutorialManager reads at start-up, where a null sequence list simply starts no
 * tutorial; JSON goes through the private fields, and the ignored properties keep values from
 * being written twice.
 */
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Tutorials;

/// <summary>The tutorial sequences and the save key of the passed ones.</summary>
public class TutorialConfig
{
    [JsonProperty, SaveKey] private string _tutorialDatabaseKey;
    [JsonProperty] private List<TutorialSequence> _tutorialSequences = new();

    [JsonIgnore] public string TutorialDatabaseKey
    {
        get => _tutorialDatabaseKey;
        set => _tutorialDatabaseKey = value;
    }

    [JsonIgnore] public List<TutorialSequence> TutorialSequences
    {
        get => _tutorialSequences;
        set => _tutorialSequences = value;
    }
}
