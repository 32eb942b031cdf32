using Newtonsoft.Json;

namespace Implementations.Frame;

/// <summary>Authored settings of the save store: the converters applied to stored text on read, in order.</summary>
public class DatabaseConfig
{
    [JsonProperty] private List<DatabaseConverter> _databaseConverters = new();

    [JsonIgnore] public List<DatabaseConverter> DatabaseConverters => _databaseConverters;
}
