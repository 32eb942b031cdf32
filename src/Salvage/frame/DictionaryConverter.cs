using Newtonsoft.Json;

namespace Implementations.Frame;

/// <summary>
/// Writes a dictionary as the list of its entries, each {"Key": ..., "Value": ...}, in enumeration order,
/// so that keys which are objects (tags) keep their "$type". Under the all-types setting the list itself is
/// {"$type": list of pairs, "$values": [...]}. Reading builds a fresh dictionary from the entries.
/// </summary>
public sealed class DictionaryConverter<TKey, TValue> : JsonConverter
{
    // Exactly this dictionary class: a derived dictionary would lose its own class on the way back.
    public override bool CanConvert(Type objectType)
    {
        return objectType == typeof(Dictionary<TKey, TValue>);
    }

    public override void WriteJson(JsonWriter writer, object value, JsonSerializer serializer)
    {
        var dictionary = (Dictionary<TKey, TValue>)value;
        var pairs = new List<KeyValuePair<TKey, TValue>>(dictionary.Count);
        foreach (var pair in dictionary)
            pairs.Add(pair);
        serializer.Serialize(writer, pairs);
    }

    public override object ReadJson(JsonReader reader, Type objectType, object existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        var pairs = serializer.Deserialize<List<KeyValuePair<TKey, TValue>>>(reader);
        var dictionary = new Dictionary<TKey, TValue>(pairs?.Count ?? 0);
        if (pairs != null)
            foreach (var pair in pairs)
                dictionary[pair.Key] = pair.Value;
        return dictionary;
    }
}
