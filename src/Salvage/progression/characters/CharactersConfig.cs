/*
 * Holds the authored data that CharactersManager reads once, in its constructor, to build its
 * lookup by id. The private fields are what JSON reads and writes, while the properties are
 * ignored so no value appears twice.
 */
using Implementations.Fundamentals;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Characters;

/// <summary>The character definitions. Nothing is stored under the key; the starting ids are not read.</summary>
public class CharactersConfig
{
    [JsonProperty, SaveKey] private string _charactersDatabaseKey;
    [JsonProperty] private List<string> _startingCharactersIds = new();
    /// <summary>
    /// Entries without an id attribute under StaticsTag are skipped by the manager, and of two with
    /// the same id the later one wins.
    /// </summary>
    [JsonProperty] private List<IData> _charactersData = new();

    [JsonIgnore] public string CharactersDatabaseKey
    {
        get => _charactersDatabaseKey;
        set => _charactersDatabaseKey = value;
    }

    [JsonIgnore] public List<string> StartingCharactersIds
    {
        get => _startingCharactersIds;
        set => _startingCharactersIds = value;
    }

    [JsonIgnore] public List<IData> CharactersData
    {
        get => _charactersData;
        set => _charactersData = value;
    }
}
