/*
 * Pins the JSON produced under the two settings factories, all-types and automatic, by comparing
 * whole strings. The same constants serve as input for the read test, so writing and reading are
 * held to one format.
 */
using Implementations.Frame;
using Newtonsoft.Json;

namespace Salvage.Tests.Json;

public class JsonSettingsTests
{
    /// <summary>
    /// A map keeps its entries beside "$type" in the same object.
    /// </summary>
    private const string StringMapAllTypes =
        "{\"$type\":\"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.String, System.Private.CoreLib]], System.Private.CoreLib\",\"Pistol\":\"Pistol 1\"}";

    /// <summary>
    /// A JSON array cannot carry a "$type" member, so the list is wrapped in an object with its
    /// items under "$values".
    /// </summary>
    private const string IntListAllTypes =
        "{\"$type\":\"System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[2,0]}";

    [Fact]
    public void AllTypesMapStartsWithDictionaryTypeThenEntries()
    {
        var map = new Dictionary<string, string> { ["Pistol"] = "Pistol 1" };

        Assert.Equal(StringMapAllTypes, JsonConvert.SerializeObject(map, JsonSettings.AllTypes()));
    }

    [Fact]
    public void AllTypesListIsTypeAndValues()
    {
        Assert.Equal(IntListAllTypes, JsonConvert.SerializeObject(new List<int> { 2, 0 }, JsonSettings.AllTypes()));
    }

    [Fact]
    public void AutomaticTokensMapIsPlainObject()
    {
        // The zero for "Gem" must appear in the output: default values are not left out.
        var tokens = new Dictionary<string, int> { ["Coin"] = 5, ["Gem"] = 0 };

        Assert.Equal("{\"Coin\":5,\"Gem\":0}", JsonConvert.SerializeObject(tokens, JsonSettings.Automatic()));
    }

    [Fact]
    public void DefaultSettingsReadAllTypesTextBack()
    {
        // Some managers read with default settings what they wrote with the all-types setting.
        Assert.Equal(new List<int> { 2, 0 }, JsonConvert.DeserializeObject<List<int>>(IntListAllTypes));
        // "$type" has to be taken as metadata; read as an entry, it would add a second key to the
        // map.
        Assert.Equal(new Dictionary<string, string> { ["Pistol"] = "Pistol 1" },
            JsonConvert.DeserializeObject<Dictionary<string, string>>(StringMapAllTypes));
    }

    [Fact]
    public void EachCallGivesSettingsOfItsOwn()
    {
        var first = JsonSettings.AllTypes();
        // Changes the first instance so that the checks below would notice if later calls shared
        // it.
        first.TypeNameHandling = TypeNameHandling.None;

        Assert.NotSame(first, JsonSettings.AllTypes());
        Assert.Equal(TypeNameHandling.All, JsonSettings.AllTypes().TypeNameHandling);
        Assert.Equal(TypeNameHandling.Auto, JsonSettings.Automatic().TypeNameHandling);
    }
}
