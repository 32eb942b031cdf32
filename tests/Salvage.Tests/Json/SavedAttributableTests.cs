/*
 * Pins the JSON that JsonSettings produces for attributes and the containers that hold them, and
 * checks that this text reads back into equal objects. The container tests share one saved text
 * and a method that builds the same container in code, so writing and reading are checked against
 * the same fixed form. The comparisons are on exact strings: field order, number format, type
 * names and the order in which attributes were added all count. A theory does the same for single
 * attributes, writing, reading and writing again.
 */
using System.Numerics;
using Implementations.Frame;
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Salvage.Tests.Json;

public class SavedAttributableTests
{
    /// <summary>
    /// The list type lives in the runtime's assembly while its element type lives in Salvage, so
    /// both names appear. This string is also nested inside the pair list's type name, so a change
    /// here alters the expected text in several places.
    /// </summary>
    private const string AttributeListType =
        "System.Collections.Generic.List`1[[Implementations.Fundamentals.IAttribute, Salvage]], System.Private.CoreLib";

    /// <summary>
    /// Attributes are saved as a list of key and value pairs rather than as a JSON object, because
    /// an object's property name could not carry the "$type" that the tag needs.
    /// </summary>
    private const string PairListType =
        "System.Collections.Generic.List`1[[System.Collections.Generic.KeyValuePair`2[[Implementations.Fundamentals.ITag, Salvage],[" +
        AttributeListType + "]], System.Private.CoreLib]], System.Private.CoreLib";

    /// <summary>
    /// The pairs and the attributes in them stand in the order in which MakeStack adds them.
    /// LevelUnlockAttribute holds 2 while both its bounds are 0, so equal zero bounds do not clamp
    /// the value.
    /// </summary>
    private const string SavedStack =
        "{\"$type\":\"Implementations.Fundamentals.AttributableContainer, Salvage\"," +
        "\"_attributes\":{\"$type\":\"" + PairListType + "\",\"$values\":[" +
        "{\"Key\":{\"$type\":\"Implementations.Fundamentals.StaticsTag, Salvage\"}," +
        "\"Value\":{\"$type\":\"" + AttributeListType + "\",\"$values\":[" +
        "{\"$type\":\"Implementations.Fundamentals.IdAttribute, Salvage\",\"_value\":\"Coin\"}," +
        "{\"$type\":\"Implementations.Fundamentals.LevelUnlockAttribute, Salvage\",\"_value\":2,\"_minValue\":0,\"_maxValue\":0}]}}," +
        "{\"Key\":{\"$type\":\"Implementations.Fundamentals.DynamicsTag, Salvage\"}," +
        "\"Value\":{\"$type\":\"" + AttributeListType + "\",\"$values\":[" +
        "{\"$type\":\"Implementations.Fundamentals.IntAttribute, Salvage\",\"_value\":3,\"_minValue\":0,\"_maxValue\":10}]}}," +
        "{\"Key\":{\"$type\":\"Implementations.Fundamentals.EffectsTag, Salvage\"}," +
        "\"Value\":{\"$type\":\"" + AttributeListType + "\",\"$values\":[]}}]}}";

    private static AttributableContainer MakeStack()
    {
        var stack = new AttributableContainer();
        stack.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute("Coin"));
        stack.AddAttribute<StaticsTag, LevelUnlockAttribute>(null, new LevelUnlockAttribute(2));
        stack.AddAttribute<DynamicsTag, IntAttribute>(null, new IntAttribute(3, 0, 10));
        // An emptied tag is still saved, with an empty list.
        stack.AddAttribute<EffectsTag, BoolAttribute>();
        stack.RemoveAttribute<EffectsTag, BoolAttribute>();
        // With a subscriber attached, the exact match with SavedStack also shows that event
        // handlers stay out of the JSON.
        stack.OnAttributeAdded += (_, _) => { };
        return stack;
    }

    [Fact]
    public void AllTypesWritesTheAttributesAsAPairListWithGameModuleNames()
    {
        Assert.Equal(SavedStack, JsonConvert.SerializeObject(MakeStack(), JsonSettings.AllTypes()));
    }

    [Fact]
    public void TheGameModuleIsSalvage()
    {
        // The assembly name is part of the "$type" strings in saved data, so renaming the assembly
        // would stop existing text from resolving.
        Assert.Equal("Salvage", typeof(IntAttribute).Assembly.GetName().Name);
    }

    [Fact]
    public void ReadingBuildsTheSameAttributesAnew()
    {
        // The requested type is only the base; the root "$type" decides that an
        // AttributableContainer is built.
        var back = JsonConvert.DeserializeObject<Attributable>(SavedStack, JsonSettings.AllTypes());

        var container = Assert.IsType<AttributableContainer>(back);
        // These tags are new instances, so the match depends on tags comparing by value and not by
        // reference. The lookup with a new EffectsTag below needs the same.
        Assert.Equal(new ITag[] { new StaticsTag(), new DynamicsTag(), new EffectsTag() }, container.Attributes.Keys);
        Assert.Equal("Coin", container.GetAttribute<StaticsTag, IdAttribute>().Value);
        Assert.Equal(2, container.GetAttribute<StaticsTag, LevelUnlockAttribute>().Value);
        var amount = container.GetAttribute<DynamicsTag, IntAttribute>();
        Assert.Equal((3, 0, 10), (amount.Value, amount.MinValue, amount.MaxValue));
        Assert.Empty(container.Attributes[new EffectsTag()]);
        Assert.Equal(SavedStack, JsonConvert.SerializeObject(container, JsonSettings.AllTypes()));
    }

    [Fact]
    public void ReadAttributableWorksAsAFreshOne()
    {
        var back = JsonConvert.DeserializeObject<Attributable>(SavedStack, JsonSettings.AllTypes());
        var added = 0;
        back.OnAttributeAdded += (_, _) => added++;

        // NameAttribute is new under its tag and raises the event. IdAttribute is already there,
        // so the next call changes its value to "Bolt" silently: one event, and three attributes
        // in all with LevelUnlockAttribute.
        back.AddAttribute<StaticsTag, NameAttribute>(null, new NameAttribute("Coin"));
        back.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute("Bolt"));

        Assert.Equal(1, added);
        Assert.Equal("Bolt", back.GetAttribute<StaticsTag, IdAttribute>().Value);
        Assert.Equal(3, back.Attributes[new StaticsTag()].Count);
    }

    [Fact]
    public void AutomaticWritesTypesOnlyWhereTheDeclaredTypeDiffers()
    {
        var stack = new AttributableContainer();
        stack.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute("Coin"));

        // The root and the lists match their declared types and get no "$type". The tag and the
        // attribute are declared by interface, so without a type name they could not be read back.
        Assert.Equal(
            "{\"_attributes\":[{\"Key\":{\"$type\":\"Implementations.Fundamentals.StaticsTag, Salvage\"}," +
            "\"Value\":[{\"$type\":\"Implementations.Fundamentals.IdAttribute, Salvage\",\"_value\":\"Coin\"}]}]}",
            JsonConvert.SerializeObject(stack, JsonSettings.Automatic()));
    }

    public static IEnumerable<object[]> AttributeMembers()
    {
        const string ns = "Implementations.Fundamentals.";
        yield return new object[] { new BoolAttribute(true), "{\"$type\":\"" + ns + "BoolAttribute, Salvage\",\"_value\":true}" };
        yield return new object[] { new FloatAttribute(1.5f, -1f, 2f), "{\"$type\":\"" + ns + "FloatAttribute, Salvage\",\"_value\":1.5,\"_minValue\":-1.0,\"_maxValue\":2.0}" };
        // An empty StringAttribute saves null, whereas the IdAttribute in the next row saves an
        // empty string.
        yield return new object[] { new StringAttribute(), "{\"$type\":\"" + ns + "StringAttribute, Salvage\",\"_value\":null}" };
        yield return new object[] { new IdAttribute(), "{\"$type\":\"" + ns + "IdAttribute, Salvage\",\"_value\":\"\"}" };
        yield return new object[] { new NameAttribute("Pistol"), "{\"$type\":\"" + ns + "NameAttribute, Salvage\",\"_value\":\"Pistol\"}" };
        yield return new object[] { new LevelAttribute(4), "{\"$type\":\"" + ns + "LevelAttribute, Salvage\",\"_value\":4,\"_minValue\":0,\"_maxValue\":0}" };
        yield return new object[]
        {
            MakeLevelled(), "{\"$type\":\"" + ns + "LevelChangeValueAttribute, Salvage\",\"_baseValue\":10.0,\"_value\":20.0,\"_level\":2.0}",
        };
        yield return new object[]
        {
            new ColorAttribute(new Vector4(1f, 0.5f, 0f, 1f)),
            "{\"$type\":\"" + ns + "ColorAttribute, Salvage\",\"_value\":{\"$type\":\"System.Numerics.Vector4, System.Private.CoreLib\",\"X\":1.0,\"Y\":0.5,\"Z\":0.0,\"W\":1.0}}",
        };
    }

    private static LevelChangeValueAttribute MakeLevelled()
    {
        // Base 10 at level 2 with a factor of 0.5 is expected to give 20, as 10 * (1 + 0.5 * 2)
        // does. The expected text has the base, value and level but neither the operation nor the
        // factor.
        var attribute = new LevelChangeValueAttribute(10f, LevelOperation.Multiply, 0.5f);
        attribute.SetLevel(2);
        return attribute;
    }

    [Theory]
    [MemberData(nameof(AttributeMembers))]
    public void AttributesAreWrittenWithTheirFieldsOnly(IAttribute attribute, string expected)
    {
        var json = JsonConvert.SerializeObject(attribute, JsonSettings.AllTypes());

        Assert.Equal(expected, json);
        var back = JsonConvert.DeserializeObject<IAttribute>(json, JsonSettings.AllTypes());
        Assert.IsType(attribute.GetType(), back);
        // Comparing the second text with the first avoids any need for attributes to define
        // equality.
        Assert.Equal(expected, JsonConvert.SerializeObject(back, JsonSettings.AllTypes()));
    }
}
