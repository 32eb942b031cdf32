using System.Globalization;
using System.Text;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Items;
using Newtonsoft.Json;

namespace Implementations.Inventories;

/// <summary>
/// Writes the inventories save, the text the general serializer gives with "$type" everywhere, straight
/// into a buffer: every pickup in a wave saves the whole map, and nearly all of it is stacks of the plain
/// form (an id and an amount under the five tags), whose "$type" parts never change. Texts are escaped by
/// the serializer's own rules (a text with nothing to escape is copied as it is). A map holding anything
/// else (another stack or attribute class, a null) is handed whole to the general serializer.
/// </summary>
internal sealed class InventoriesText
{
    private static readonly Type[] PlainTags =
        { typeof(StaticsTag), typeof(DynamicsTag), typeof(ParametersTag), typeof(EffectsTag), typeof(CharactersTag) };

    private static readonly string RootStart = "{" + TypeMember(typeof(Dictionary<string, Dictionary<string, Item>>));
    private static readonly string InventoryStart = "{" + TypeMember(typeof(Dictionary<string, Item>));
    // an item's attributes are the list of their tag-to-list pairs (see DictionaryConverter); a pair is a
    // value type, with no "$type" of its own
    private static readonly string ItemStart = "{" + TypeMember(typeof(Item)) + ",\"_attributes\":{" +
        TypeMember(typeof(List<KeyValuePair<ITag, List<IAttribute>>>)) + ",\"$values\":[";
    private static readonly string ValueStart = "},\"Value\":{" + TypeMember(typeof(List<IAttribute>)) + ",\"$values\":[";
    private static readonly string[] TagStarts = Array.ConvertAll(PlainTags, tag => "{\"Key\":{" + TypeMember(tag));
    private static readonly string IdStart = "{" + TypeMember(typeof(IdAttribute)) + ",\"_value\":";
    private static readonly string AmountStart = "{" + TypeMember(typeof(AmountAttribute)) + ",\"_value\":";

    private readonly JsonSerializer _serializer;

    public InventoriesText(JsonSerializer serializer) => _serializer = serializer;

    /// <summary>Appends the save text of the map to <paramref name="text"/>, which <paramref name="textWriter"/> writes into.</summary>
    public void Write(StringBuilder text, TextWriter textWriter, Dictionary<string, Dictionary<string, Item>> items)
    {
        if (!IsPlain(items))
        {
            // as JsonConvert.SerializeObject writes it, minus the new buffer and serializer each time
            using var writer = new JsonTextWriter(textWriter) { CloseOutput = false, Formatting = _serializer.Formatting };
            _serializer.Serialize(writer, items);
            return;
        }
        text.Append(RootStart);
        foreach (var inventory in items)
        {
            text.Append(',');
            AppendText(text, inventory.Key);
            text.Append(':').Append(InventoryStart);
            foreach (var stack in inventory.Value)
            {
                text.Append(',');
                AppendText(text, stack.Key);
                text.Append(':');
                AppendItem(text, stack.Value);
            }
            text.Append('}');
        }
        text.Append('}');
    }

    private static void AppendItem(StringBuilder text, Item item)
    {
        text.Append(ItemStart);
        var first = true;
        foreach (var pair in item.Attributes)
        {
            if (!first) text.Append(',');
            first = false;
            text.Append(TagStarts[Array.IndexOf(PlainTags, pair.Key.GetType())]).Append(ValueStart);
            var attributes = pair.Value;
            for (var i = 0; i < attributes.Count; i++)
            {
                if (i > 0) text.Append(',');
                if (attributes[i] is AmountAttribute amount)
                {
                    text.Append(AmountStart);
                    AppendNumber(text, amount.Value);
                    text.Append(",\"_minValue\":");
                    AppendNumber(text, amount.MinValue);
                    text.Append(",\"_maxValue\":");
                    AppendNumber(text, amount.MaxValue);
                }
                else
                {
                    text.Append(IdStart);
                    AppendText(text, ((IdAttribute)attributes[i]).Value);
                }
                text.Append('}');
            }
            text.Append("]}}");
        }
        text.Append("]}}");
    }

    internal static void AppendNumber(StringBuilder text, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        text.Append(digits[..written]);
    }

    /// <summary>A quoted text: copied when plain ASCII with nothing to escape, else escaped by the serializer's rules.</summary>
    internal static void AppendText(StringBuilder text, string value)
    {
        if (value == null)
        {
            text.Append("null");
            return;
        }
        foreach (var c in value)
        {
            if (c < ' ' || c == '"' || c == '\\' || c > '~')
            {
                text.Append(JsonConvert.ToString(value));
                return;
            }
        }
        text.Append('"').Append(value).Append('"');
    }

    private static string TypeMember(Type type)
    {
        SimpleTypeNames.Shared.BindToName(type, out _, out var name);
        return "\"$type\":" + JsonConvert.ToString(name);
    }

    /// <summary>Whether every part of the map has the plain form this writer knows.</summary>
    private static bool IsPlain(Dictionary<string, Dictionary<string, Item>> items)
    {
        if (items == null || items.GetType() != typeof(Dictionary<string, Dictionary<string, Item>>)) return false;
        foreach (var inventory in items)
        {
            if (inventory.Value == null || inventory.Value.GetType() != typeof(Dictionary<string, Item>)) return false;
            foreach (var stack in inventory.Value)
            {
                var item = stack.Value;
                if (item == null || item.GetType() != typeof(Item)) return false;
                var attributes = item.Attributes;
                if (attributes == null || attributes.GetType() != typeof(Dictionary<ITag, List<IAttribute>>)) return false;
                foreach (var pair in attributes)
                {
                    if (pair.Key == null || Array.IndexOf(PlainTags, pair.Key.GetType()) < 0) return false;
                    var list = pair.Value;
                    if (list == null || list.GetType() != typeof(List<IAttribute>)) return false;
                    for (var i = 0; i < list.Count; i++)
                    {
                        var type = list[i]?.GetType();
                        if (type != typeof(IdAttribute) && type != typeof(AmountAttribute)) return false;
                    }
                }
            }
        }
        return true;
    }
}
