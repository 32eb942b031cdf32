using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Implementations.Frame.Validation;

/// <summary>One object as it is authored: the document it is written in, its JSON and the class it is read as.</summary>
internal readonly record struct AuthoredObject(string Key, JObject Json, Type Type);

/// <summary>
/// The authored JSON of a content folder read with the game's classes: every object of a document with
/// the class it becomes (named by "$type", or given by the field that holds it), so that the checks
/// of links between documents can point at the very member that is wrong.
/// </summary>
internal sealed class AuthoredContent
{
    private const int MaxNesting = 16;
    private readonly Dictionary<string, List<AuthoredObject>> _objects = new(StringComparer.Ordinal);

    public AuthoredContent(ContentLibrary library)
    {
        Library = library;
        Keys = library.Keys();
    }

    public ContentLibrary Library { get; }

    public IReadOnlyList<string> Keys { get; }

    public JObject Json(string key) => Library.DocumentJson(key);

    /// <summary>The JSON path as the content errors write it ("$._tokens[2]._id").</summary>
    public static string PathOf(JToken token)
    {
        var path = token?.Path ?? string.Empty;
        if (path.Length == 0) return "$";
        return path[0] == '[' ? "$" + path : "$." + path;
    }

    /// <summary>The data assets whose root class is a <typeparamref name="T"/>, in key order.</summary>
    public IEnumerable<(string Key, JObject Json)> AssetsOf<T>()
    {
        foreach (var key in Keys)
        {
            var json = Json(key);
            if (json != null && RootType(json) is { } type && typeof(T).IsAssignableFrom(type))
                yield return (key, json);
        }
    }

    /// <summary>What a member stands for: the object itself, or the root of the document it names with "$asset".</summary>
    public (string Key, JObject Json) Deref(string key, JToken token)
    {
        if (token is not JObject obj) return (key, null);
        if (obj["$asset"] is JValue { Type: JTokenType.String } asset)
            return ((string)asset, Json((string)asset));
        return (key, obj);
    }

    /// <summary>Every object of a document with its class: a data asset from its root down, a scene or template from its components down.</summary>
    public IReadOnlyList<AuthoredObject> ObjectsOf(string key)
    {
        if (_objects.TryGetValue(key, out var known)) return known;
        var objects = new List<AuthoredObject>();
        var json = Json(key);
        if (json != null)
        {
            if (json.ContainsKey("$type")) Walk(key, json, null, objects);
            else if (json["objects"] is JArray roots) foreach (var root in roots) WalkNode(key, root, objects);
            else WalkNode(key, json, objects);
        }
        return _objects[key] = objects;
    }

    /// <summary>
    /// The components of a scene or template, those of the templates it places included, each with the
    /// document it is written in.
    /// </summary>
    public List<AuthoredObject> ComponentsIn(string key)
    {
        var found = new List<AuthoredObject>();
        CollectComponents(key, Json(key), found, 0);
        return found;
    }

    private void CollectComponents(string key, JObject document, List<AuthoredObject> found, int depth)
    {
        if (document == null || depth > MaxNesting) return;
        if (document["objects"] is JArray roots)
            foreach (var root in roots) CollectNode(key, root as JObject, found, depth);
        else
            CollectNode(key, document, found, depth);
    }

    private void CollectNode(string key, JObject node, List<AuthoredObject> found, int depth)
    {
        if (node == null) return;
        if (node["template"] is JValue { Type: JTokenType.String } template)
            CollectComponents((string)template, Json((string)template), found, depth + 1);
        if (node["components"] is JArray components)
            foreach (var component in components)
                if (component is JObject json && RootType(json) is { } type)
                    found.Add(new AuthoredObject(key, json, type));
        if (node["children"] is JArray children)
            foreach (var child in children) CollectNode(key, child as JObject, found, depth);
    }

    private void WalkNode(string key, JToken token, List<AuthoredObject> into)
    {
        if (token is not JObject node) return;
        if (node["components"] is JArray components)
            foreach (var component in components) Walk(key, component, null, into);
        if (node["children"] is JArray children)
            foreach (var child in children) WalkNode(key, child, into);
    }

    private static void Walk(string key, JToken token, Type declared, List<AuthoredObject> into)
    {
        switch (token)
        {
            case JObject obj:
                // links to other documents and objects are checked where they are loaded
                if (obj.ContainsKey("$asset") || obj.ContainsKey("$ref")) return;
                var type = obj.ContainsKey("$type") ? RootType(obj) : declared;
                if (type == null || type == typeof(string) || type.IsPrimitive) return;
                if (ValueTypeOfMap(type) is { } valueType)
                {
                    foreach (var property in obj.Properties())
                        if (!property.Name.StartsWith('$')) Walk(key, property.Value, valueType, into);
                    return;
                }
                into.Add(new AuthoredObject(key, obj, type));
                foreach (var property in obj.Properties())
                {
                    if (property.Name.StartsWith('$')) continue;
                    var field = ContentTypes.AuthoredField(type, property.Name);
                    if (field != null) Walk(key, property.Value, field.FieldType, into);
                }
                break;
            case JArray array:
                var element = ElementTypeOf(declared);
                if (element == null) return;
                foreach (var item in array) Walk(key, item, element, into);
                break;
        }
    }

    private static Type RootType(JObject json) =>
        json["$type"] is JValue { Type: JTokenType.String } name ? ContentTypes.Resolve((string)name, out _) : null;

    private static Type ValueTypeOfMap(Type type)
    {
        foreach (var contract in type.GetInterfaces().Prepend(type))
            if (contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(IDictionary<,>))
                return contract.GetGenericArguments()[1];
        return null;
    }

    private static Type ElementTypeOf(Type type)
    {
        if (type == null || type == typeof(string)) return null;
        if (type.IsArray) return type.GetElementType();
        foreach (var contract in type.GetInterfaces().Prepend(type))
            if (contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(IEnumerable<>))
                return contract.GetGenericArguments()[0];
        return null;
    }
}
