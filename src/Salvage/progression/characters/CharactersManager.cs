using Implementations.Frame;
using Implementations.Fundamentals;
using Newtonsoft.Json;
using Salvage.Platform.Container;

namespace Implementations.Characters;

/// <summary>The registry of character definitions by id. It keeps no state of its own, so nothing is saved.</summary>
public class CharactersManager : IInitializable
{
    private readonly CharactersConfig _charactersConfig;
    private readonly DatabaseManager _databaseManager;
    private readonly Dictionary<string, IData> _charactersDatas = new();
    // Built like every saving manager's settings; the characters have nothing to store yet.
    private readonly JsonSerializerSettings _charactersJsonSerializerSettings;

    public CharactersManager(CharactersConfig charactersConfig, DatabaseManager databaseManager)
    {
        _charactersConfig = charactersConfig;
        _databaseManager = databaseManager;
        _charactersJsonSerializerSettings = JsonSettings.AllTypes();
        var datas = charactersConfig?.CharactersData;
        if (datas == null)
            return;
        foreach (var data in datas)
        {
            var id = (data as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value;
            if (id != null)
                _charactersDatas[id] = data;
        }
    }

    public void Initialize()
    {
    }

    /// <summary>The definition with this id, or null (also for an empty id).</summary>
    public IData GetCharacterData(string id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        return _charactersDatas.TryGetValue(id, out var data) ? data : null;
    }
}
