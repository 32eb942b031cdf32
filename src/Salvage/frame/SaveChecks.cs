using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Implementations.Frame;

/// <summary>
/// The checks a save passes before a manager may use it, beyond what the JSON reader checks itself: every
/// "$type" names a class the game knows (also in files read without type names), and the object read back
/// is whole, so that nothing it holds throws on first use. Each check returns what is wrong, or null.
/// </summary>
internal static class SaveChecks
{
    private const int MaxDepth = 128;
    private static readonly ISerializationBinder DefaultBinder = new DefaultSerializationBinder();
    private static readonly IContractResolver DefaultResolver = JsonSerializer.CreateDefault().ContractResolver;

    /// <summary>The first "$type" value that is not a text or names no known class, with its JSON path.</summary>
    public static string FindUnknownTypeName(string text, JsonSerializerSettings settings)
    {
        var binder = settings?.SerializationBinder ?? DefaultBinder;
        using var reader = new JsonTextReader(new StringReader(text));
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.PropertyName || (string)reader.Value != "$type")
                continue;
            if (!reader.Read())
                break;
            if (reader.TokenType != JsonToken.String)
                return $"the \"$type\" at '{reader.Path}' is not a text";
            var name = (string)reader.Value;
            if (Resolve(binder, name) == null)
                return $"the type '{name}' at '{reader.Path}' is not known";
        }
        return null;
    }

    /// <summary>
    /// Walks what the serializer reads and writes: a member that a new object of its class holds is not
    /// null, and no list or map holds a null object. Texts may be null (the attributes allow it).
    /// </summary>
    public static string FindHole(object root, JsonSerializerSettings settings)
    {
        var walk = new Walk(settings?.ContractResolver ?? DefaultResolver);
        return walk.Visit(root, string.Empty, 0);
    }

    private static Type Resolve(ISerializationBinder binder, string name)
    {
        // "Namespace.Class`1[[Arg, Module]], Module": the module follows the first comma outside brackets
        var depth = 0;
        var comma = -1;
        for (var i = 0; i < name.Length && comma < 0; i++)
        {
            switch (name[i])
            {
                case '[': depth++; break;
                case ']': depth--; break;
                case ',' when depth == 0: comma = i; break;
            }
        }
        var typeName = (comma < 0 ? name : name.Substring(0, comma)).Trim();
        var assemblyName = comma < 0 ? null : name.Substring(comma + 1).Trim();
        try
        {
            return binder.BindToType(assemblyName, typeName);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static bool MustNotBeNull(Type type) => type != null && !type.IsValueType && type != typeof(string);

    private sealed class Walk
    {
        private readonly IContractResolver _resolver;
        private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Type, object> _fresh = new();

        public Walk(IContractResolver resolver)
        {
            _resolver = resolver;
        }

        public string Visit(object value, string path, int depth)
        {
            if (value == null || value is string)
                return null;
            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum || value is decimal)
                return null;
            if (!type.IsValueType && !_seen.Add(value))
                return null;
            if (depth > MaxDepth)
                return $"'{path}' is nested too deeply";

            switch (_resolver.ResolveContract(type))
            {
                case JsonDictionaryContract contract when value is IDictionary dictionary:
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        var entryPath = Join(path, NameOf(entry.Key));
                        var fault = Visit(entry.Key, entryPath, depth + 1);
                        if (fault != null)
                            return fault;
                        if (entry.Value == null)
                        {
                            if (MustNotBeNull(contract.DictionaryValueType))
                                return $"'{entryPath}' is null";
                            continue;
                        }
                        fault = Visit(entry.Value, entryPath, depth + 1);
                        if (fault != null)
                            return fault;
                    }
                    return null;

                case JsonArrayContract contract when value is IEnumerable list:
                    var index = 0;
                    foreach (var element in list)
                    {
                        var elementPath = path + "[" + index++ + "]";
                        if (element == null)
                        {
                            if (MustNotBeNull(contract.CollectionItemType))
                                return $"'{elementPath}' is null";
                            continue;
                        }
                        var fault = Visit(element, elementPath, depth + 1);
                        if (fault != null)
                            return fault;
                    }
                    return null;

                case JsonObjectContract contract:
                    var fresh = FreshOf(contract);
                    foreach (var property in contract.Properties)
                    {
                        if (property.Ignored || !property.Readable || property.ValueProvider == null)
                            continue;
                        var memberPath = Join(path, property.PropertyName);
                        var member = property.ValueProvider.GetValue(value);
                        if (member == null)
                        {
                            // a class that always fills the member relies on it
                            if (MustNotBeNull(property.PropertyType) && fresh != null && property.ValueProvider.GetValue(fresh) != null)
                                return $"'{memberPath}' is null";
                            continue;
                        }
                        var fault = Visit(member, memberPath, depth + 1);
                        if (fault != null)
                            return fault;
                    }
                    return null;

                default:
                    return null;
            }
        }

        private object FreshOf(JsonObjectContract contract)
        {
            if (_fresh.TryGetValue(contract.UnderlyingType, out var fresh))
                return fresh;
            try
            {
                fresh = contract.DefaultCreator?.Invoke();
            }
            catch (Exception)
            {
                fresh = null;
            }
            _fresh[contract.UnderlyingType] = fresh;
            return fresh;
        }

        // the JSON path of a member, as the reader writes it in its errors
        private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        private static string NameOf(object key)
        {
            // tags are keys by class
            return key is string text ? text : key?.GetType().Name ?? "null";
        }
    }
}
