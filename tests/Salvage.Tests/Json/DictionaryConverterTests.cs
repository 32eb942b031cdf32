/*
 * Checks that the dictionary converter writes a dictionary as a list of key and value pairs and
 * reads that list back. The converter is reached in two ways: through an attribute on the Holder
 * field, or by adding it to the settings when the dictionary is the root object. The expected
 * strings are compared exactly, so they pin the saved format, including the type names written
 * under the all-types settings.
 */
using Implementations.Frame;
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Salvage.Tests.Json;

public class DictionaryConverterTests
{
    /// <summary>
    /// The attribute ties the converter to this one field, so the settings need no converter of
    /// their own.
    /// </summary>
    private sealed class Holder
    {
        [JsonProperty, JsonConverter(typeof(DictionaryConverter<string, int>))]
        public Dictionary<string, int> _amounts = new Dictionary<string, int>();
    }

    /// <summary>
    /// The type name is that of a list of pairs, not of a dictionary, because the list is what gets
    /// serialized. It is part of the expected text, so changing the collection used for writing
    /// would break the comparison.
    /// </summary>
    private const string PairListType =
        "System.Collections.Generic.List`1[[System.Collections.Generic.KeyValuePair`2[[System.String, System.Private.CoreLib],[System.Int32, System.Private.CoreLib]], System.Private.CoreLib]], System.Private.CoreLib";

    [Fact]
    public void AllTypesWritesPairListWithTypeAndValues()
    {
        var holder = new Holder { _amounts = { ["Coin"] = 5, ["Bolt"] = 2 } };

        var json = JsonConvert.SerializeObject(holder, JsonSettings.AllTypes());

        Assert.Equal(
            "{\"$type\":\"Salvage.Tests.Json.DictionaryConverterTests+Holder, Salvage.Tests\"," +
            "\"_amounts\":{\"$type\":\"" + PairListType + "\",\"$values\":[" +
            "{\"Key\":\"Coin\",\"Value\":5},{\"Key\":\"Bolt\",\"Value\":2}]}}", json);
    }

    /// <summary>
    /// The automatic settings add no type names here, so the list appears as a bare array.
    /// </summary>
    [Fact]
    public void AutomaticWritesPlainPairArray()
    {
        var holder = new Holder { _amounts = { ["Coin"] = 5 } };

        Assert.Equal("{\"_amounts\":[{\"Key\":\"Coin\",\"Value\":5}]}",
            JsonConvert.SerializeObject(holder, JsonSettings.Automatic()));
    }

    [Fact]
    public void ClassKeysKeepTheirTypeUnderAllTypes()
    {
        var settings = JsonSettings.AllTypes();
        // A root dictionary has no field to carry the attribute, so the converter is registered in
        // the settings, which both the write and the read use.
        settings.Converters.Add(new DictionaryConverter<ITag, int>());
        var map = new Dictionary<ITag, int> { [new StaticsTag()] = 1 };

        var json = JsonConvert.SerializeObject(map, settings);

        Assert.Equal(
            "{\"$type\":\"System.Collections.Generic.List`1[[System.Collections.Generic.KeyValuePair`2[[Implementations.Fundamentals.ITag, Salvage],[System.Int32, System.Private.CoreLib]], System.Private.CoreLib]], System.Private.CoreLib\"," +
            "\"$values\":[{\"Key\":{\"$type\":\"Implementations.Fundamentals.StaticsTag, Salvage\"},\"Value\":1}]}", json);
        var back = JsonConvert.DeserializeObject<Dictionary<ITag, int>>(json, settings);
        // The lookup uses a new tag instance, so it succeeds only if separate StaticsTag objects
        // compare equal.
        Assert.Equal(1, back[new StaticsTag()]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadsBackIntoAFreshDictionaryInOrder(bool allTypes)
    {
        var settings = allTypes ? JsonSettings.AllTypes() : JsonSettings.Automatic();
        var holder = new Holder { _amounts = { ["Coin"] = 5, ["Bolt"] = 2, ["Gem"] = 0 } };
        var json = JsonConvert.SerializeObject(holder, settings);

        var target = new Holder();
        var before = target._amounts;
        // PopulateObject fills the existing holder, yet the converter must put a new dictionary in
        // the field rather than add to the old one. Order is compared too, and "Gem" shows that a
        // zero value survives.
        JsonConvert.PopulateObject(json, target, settings);

        Assert.NotSame(before, target._amounts);
        Assert.Equal(new[] { "Coin", "Bolt", "Gem" }, target._amounts.Keys);
        Assert.Equal(new[] { 5, 2, 0 }, target._amounts.Values);
    }

    [Fact]
    public void NullDictionaryStaysNull()
    {
        // Null is written as null, not as an empty list, so the two stay distinct after reading.
        var json = JsonConvert.SerializeObject(new Holder { _amounts = null }, JsonSettings.Automatic());

        Assert.Equal("{\"_amounts\":null}", json);
        Assert.Null(JsonConvert.DeserializeObject<Holder>(json, JsonSettings.Automatic())._amounts);
    }

    /// <summary>
    /// The match is on the exact class: another value type, another dictionary class and even the
    /// interface that the class implements are refused.
    /// </summary>
    [Theory]
    [InlineData(typeof(Dictionary<string, int>), true)]
    [InlineData(typeof(Dictionary<string, long>), false)]
    [InlineData(typeof(SortedDictionary<string, int>), false)]
    [InlineData(typeof(IDictionary<string, int>), false)]
    public void AcceptsExactlyItsDictionaryClass(Type type, bool accepted)
    {
        Assert.Equal(accepted, new DictionaryConverter<string, int>().CanConvert(type));
    }
}
