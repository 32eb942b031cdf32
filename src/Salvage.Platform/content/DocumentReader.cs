/*
 * Reads one document per instance: Read picks a conversion by the declared type of the place being
 * filled, and lists, maps and objects call back into it for their parts. BuildNode does the same
 * for scene objects, passing component members through FillFields as ReadObject does for plain
 * objects. A bad value is reported and replaced by a fallback, so callers carry on without
 * checking. On the way RegisterId collects marked objects and Defer collects open references;
 * ResolveReferences joins the two, so it must run after all reading and before the root is
 * activated. "$asset" references go out to the library with the same error list.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Salvage.Platform;

/// <summary>
/// Turns the JSON of one document into objects: data assets, scene-object trees and their components.
/// Every problem is added to the shared error list with the document key and the JSON path, and reading
/// goes on, so one pass finds them all. References between objects of the document ("$ref") are resolved
/// once the whole document has been read, so they may point forwards.
/// </summary>
internal sealed class DocumentReader
{
    /// <summary>
    /// Shared by all readers and guarded by locking the dictionary itself in FieldsOf. The inner
    /// maps are handed out uncopied, so callers must only read them.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> _fieldsByType = new();
    /// <summary>
    /// Used for the error text alone; the switch in ApplyNode decides what is accepted, so a new
    /// member has to be added in both places.
    /// </summary>
    private static readonly string[] NodeMembers = { "name", "active", "layer", "position", "rotation", "scale", "components", "children", "template", "$id" };

    /// <summary>
    /// Objects by their "$id", compared by exact case. Filled while reading and looked up only in
    /// ResolveReferences, which is what lets a reference stand before its target.
    /// </summary>
    private readonly Dictionary<string, object> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Open references in the order they were read; ResolveReferences empties the list.
    /// </summary>
    private readonly List<Deferred> _deferred = new();

    public DocumentReader(ContentLibrary library, string key, ContentErrors errors)
    {
        Library = library;
        Key = key;
        Errors = errors;
    }

    public ContentLibrary Library { get; }
    public string Key { get; }
    public ContentErrors Errors { get; }

    /// <summary>A "$ref" whose target is known only when the document is complete.</summary>
    private sealed class Deferred
    {
        /// <summary>
        /// The token of the "$ref" text, kept so that an error found at the end still points at the
        /// place where the reference was written.
        /// </summary>
        public JToken Token;
        public string Id;
        /// <summary>
        /// The declared type of the place that waits, against which the target is checked or
        /// converted.
        /// </summary>
        public Type Type;
        /// <summary>
        /// Set by Bind. While it is null the reference is still looked up and checked, but nothing
        /// is stored.
        /// </summary>
        public Action<object> Assign;
    }

    public void Error(JToken token, string message) => Errors.Add(Key, PathOf(token), message);

    /// <summary>
    /// Puts the JSON path of a token in "$" form: "components[0].speed" becomes
    /// "$.components[0].speed", "[2].x" becomes "$[2].x", and the document root or a null token
    /// gives "$".
    /// </summary>
    public static string PathOf(JToken token)
    {
        var path = token?.Path ?? string.Empty;
        if (path.Length == 0) return "$";
        return path[0] == '[' ? "$" + path : "$." + path;
    }

    // ---------------------------------------------------------------- values

    /// <summary>Reads a value of the given type; a "$ref" comes back as a placeholder the caller hands to <see cref="Bind"/>.</summary>
    public object Read(JToken token, Type type)
    {
        // References are recognised before the declared type is looked at, so they work for fields
        // of any class. With both members present "$ref" wins, and Defer then reports "$asset" as
        // a surplus member.
        if (token is JObject reference)
        {
            if (reference.TryGetValue("$ref", out var id)) return Defer(reference, id, type);
            if (reference.TryGetValue("$asset", out var key)) return ReadAsset(reference, key, type);
        }

        // For an int? field null is a legal value and anything else is read as int. For a plain
        // int, null is reported and 0 comes back.
        var underlying = Nullable.GetUnderlyingType(type);
        if (token.Type == JTokenType.Null)
        {
            if (!type.IsValueType || underlying != null) return null;
            Error(token, $"expected {Describe(type)}, found null");
            return Activator.CreateInstance(type);
        }
        if (underlying != null) type = underlying;

        // The token kind is compared first because the JSON library's casts convert between kinds:
        // without the test the number 5 would quietly become the text "5".
        if (type == typeof(string))
            return token.Type == JTokenType.String ? (string)token : Mismatch(token, type);
        if (type == typeof(bool))
            return token.Type == JTokenType.Boolean ? (bool)token : Mismatch(token, type);
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
            return ReadInteger(token, type);
        // Goes through double, but IsNumber tests the float range, so 1e39 is refused even for a
        // double or decimal field.
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return IsNumber(token) ? Convert.ChangeType((double)token, type, CultureInfo.InvariantCulture) : Mismatch(token, type);
        if (type.IsEnum) return ReadEnum(token, type);
        // A null from ReadVector means the error has been reported already; each caller then
        // supplies its own fallback.
        if (type == typeof(Vector2)) return ReadVector(token, type, 2) is { } v2 ? new Vector2(v2[0], v2[1]) : default(Vector2);
        if (type == typeof(Vector3)) return ReadVector(token, type, 3) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : default(Vector3);
        if (type == typeof(Vector4)) return ReadVector4(token);
        if (type == typeof(Color)) return ReadColor(token);
        // Written as three Euler angles; four quaternion components are refused. The fallback is
        // the identity because a default Quaternion is all zeros, which is no rotation.
        if (type == typeof(Quaternion))
            return ReadVector(token, type, 3) is { } e ? Rotations.FromEuler(e[0], e[1], e[2]) : Quaternion.Identity;
        if (type == typeof(Type)) return ReadType(token, typeof(object));
        if (type.IsArray) return ReadArray(token, type);
        // Collections and maps must be tested before the general object case below: a map is also
        // written as a JSON object, and ReadObject would take its keys for field names.
        if (TryCollectionTypes(type, out var listType, out var elementType)) return ReadList(token, listType, elementType);
        if (TryDictionaryTypes(type, out var dictionaryType, out var keyType, out var valueType))
            return ReadDictionary(token, dictionaryType, keyType, valueType);
        // Scene objects and components can be referred to but not written inline. Whatever gets
        // this far is neither null nor a reference, so it is an error.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            Error(token, $"expected {{\"$ref\": id}} or {{\"$asset\": key}} for {Describe(type)}, found {Describe(token)}");
            return null;
        }
        if (token is JObject obj) return ReadObject(obj, type);
        // a field of class object takes plain texts, numbers and booleans as they are
        if (type == typeof(object) && token is JValue plain) return plain.Value;
        return Mismatch(token, type);
    }

    /// <summary>Sets a value read by <see cref="Read"/>, now or once its "$ref" is resolved.</summary>
    public void Bind(object value, Action<object> assign)
    {
        // A placeholder gets the assignment to run later, so the delegate must stay valid until
        // ResolveReferences. Everything else is stored at once, fallbacks included: a text given
        // for an int field overwrites the constructor's value with 0.
        if (value is Deferred deferred) deferred.Assign = assign;
        else assign(value);
    }

    /// <summary>
    /// Reports the error and returns something the declared type can hold, a zeroed value or null,
    /// so the caller can store the result unchecked.
    /// </summary>
    private object Mismatch(JToken token, Type type)
    {
        Error(token, $"expected {Describe(type)}, found {Describe(token)}");
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    // NaN and the infinities (a number too large for a float becomes one) are never meant and spoil
    // whatever they reach (sizes, speeds, physics), so they are not numbers to the reader
    private static bool IsNumber(JToken token)
        => token.Type == JTokenType.Integer || token.Type == JTokenType.Float && IsFinite(token);

    /// <summary>
    /// The narrowing to float is the point of the test: 3e38 stays finite, while 1e39 is finite as
    /// a double but becomes infinity as a float.
    /// </summary>
    private static bool IsFinite(JToken token) => float.IsFinite((float)(double)token);

    /// <summary>
    /// Takes integer tokens only, so 2.0 is refused although it is whole.
    /// </summary>
    private object ReadInteger(JToken token, Type type)
    {
        if (token.Type != JTokenType.Integer) return Mismatch(token, type);
        try
        {
            // The conversion from long does the range check: 300 for a byte or -1 for a uint
            // throws OverflowException, which becomes an error and the value 0.
            return Convert.ChangeType((long)token, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            Error(token, $"{token} does not fit {Describe(type)}");
            return Activator.CreateInstance(type);
        }
    }

    private object ReadEnum(JToken token, Type type)
    {
        // Names must match in case. TryParse also accepts numeric text such as "999", so IsDefined
        // is needed to turn away values the enum does not declare.
        if (token.Type == JTokenType.String && Enum.TryParse(type, (string)token, false, out var value) && Enum.IsDefined(type, value))
            return value;
        Error(token, $"expected one of {string.Join(", ", Enum.GetNames(type))} ({type.Name}), found {Describe(token)}");
        return Activator.CreateInstance(type);
    }

    /// <summary>[x, y, z] or {"x":.., "y":.., "z":..}; missing object members are 0.</summary>
    private float[] ReadVector(JToken token, Type type, int size)
    {
        // Starts as zeros, which is how missing members get their 0: {"y": 2} read with size 3
        // gives 0, 2, 0.
        var values = new float[size];
        // The count must match exactly; a list that is too short, too long or holds a non-number
        // falls through to the one error at the end.
        if (token is JArray array && array.Count == size && array.All(IsNumber))
        {
            for (var i = 0; i < size; i++) values[i] = (float)array[i];
            return values;
        }
        if (token is JObject obj)
        {
            var names = new[] { "x", "y", "z", "w" };
            var ok = true;
            foreach (var property in obj.Properties())
            {
                // The search covers just the first size names, so "z" in a Vector2 is not found
                // and the whole value is refused.
                var index = Array.IndexOf(names, property.Name, 0, size);
                if (index < 0 || !IsNumber(property.Value)) { ok = false; break; }
                values[index] = (float)property.Value;
            }
            if (ok) return values;
        }
        var shape = size switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };
        var what = type == typeof(Quaternion) ? $"Euler angles in degrees {shape}" : $"{shape} or {{\"x\", ...}}";
        Error(token, $"expected {what} ({type.Name}), found {Describe(token)}");
        return null;
    }

    /// <summary>A Vector4 is also how colours are held: "#RRGGBB" or "#RRGGBBAA" reads as 0..1 channels.</summary>
    private object ReadVector4(JToken token)
    {
        // A text can only mean a colour here, so a bad one gets the colour message and zeros, not
        // the message about four numbers.
        if (token.Type == JTokenType.String)
        {
            var text = (string)token;
            if (TryParseColour(text, out var colour)) return colour;
            Error(token, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"{text}\"");
            return default(Vector4);
        }
        return ReadVector(token, typeof(Vector4), 4) is { } v ? new Vector4(v[0], v[1], v[2], v[3]) : default(Vector4);
    }

    /// <summary>A colour: "#RRGGBB", "#RRGGBBAA", or [r, g, b, a] in 0..1.</summary>
    private object ReadColor(JToken token)
    {
        // Unlike Vector4, a Color has no {"x": ...} form, and its fallback is white. Three
        // channels are taken as opaque, so [1, 0, 0] has alpha 1. Channels must be finite numbers
        // but are not held to 0..1.
        if (token.Type == JTokenType.String && Color.TryParse((string)token, out var parsed)) return parsed;
        if (token is JArray { Count: 3 or 4 } channels && channels.All(IsNumber))
            return new Color((float)channels[0], (float)channels[1], (float)channels[2], channels.Count == 4 ? (float)channels[3] : 1f);
        Error(token, $"expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], found {Describe(token)}");
        return Color.White;
    }

    /// <summary>
    /// Returns false, with colour left at zeros, for null, a wrong length, a missing '#' or a digit
    /// that is not hexadecimal. It reports nothing itself; the caller words the error.
    /// </summary>
    internal static bool TryParseColour(string text, out Vector4 colour)
    {
        colour = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var packed)) return false;
        // Brings the six-digit form to the eight-digit layout with full alpha: "#FF8000" parses to
        // 0xFF8000 and becomes 0xFF8000FF, which unpacks to 1, 128/255 (about 0.502), 0, 1.
        if (text.Length == 7) packed = (packed << 8) | 0xFF;
        colour = new Vector4(((packed >> 24) & 0xFF) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, (packed & 0xFF) / 255f);
        return true;
    }

    private Type ReadType(JToken token, Type mustBe)
    {
        if (token.Type != JTokenType.String)
        {
            Error(token, $"expected a class name, found {Describe(token)}");
            return null;
        }
        return ResolveType(token, (string)token, mustBe);
    }

    /// <summary>
    /// Kept apart from ReadType because a map key is a property name with no text token of its own;
    /// the property then serves as the place of the error. A null result means the error has been
    /// reported, either for an unresolved name or for a class that does not fit mustBe.
    /// </summary>
    private Type ResolveType(JToken token, string name, Type mustBe)
    {
        var type = ContentTypes.Resolve(name, out var problem);
        if (type == null)
        {
            Error(token, problem);
            return null;
        }
        if (!mustBe.IsAssignableFrom(type))
        {
            Error(token, $"class {ContentTypes.ShortName(type)} is not {Describe(mustBe)}");
            return null;
        }
        return type;
    }

    private object ReadArray(JToken token, Type type)
    {
        var elementType = type.GetElementType()!;
        if (token is not JArray items) return Mismatch(token, type);
        // Sized by the written list, refused null entries included, so each value keeps its
        // written index and a skipped slot holds null.
        var array = Array.CreateInstance(elementType, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            if (IsEmptyEntry(items[i], elementType)) continue;
            // The delegate may run long after the loop. It needs its own copy, since the shared
            // loop variable would by then equal items.Count and point past the end.
            var index = i;
            Bind(Read(items[i], elementType), v => array.SetValue(v, index));
        }
        return array;
    }

    /// <summary>
    /// Maps a declared list type to the concrete List to create, since an interface cannot be
    /// instantiated: IReadOnlyList&lt;int&gt; gives List&lt;int&gt;. The definitions are compared
    /// exactly, so a class derived from List is not treated as a list.
    /// </summary>
    private static bool TryCollectionTypes(Type type, out Type listType, out Type elementType)
    {
        listType = elementType = null;
        if (!type.IsGenericType) return false;
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyCollection<>))
        {
            elementType = type.GetGenericArguments()[0];
            listType = typeof(List<>).MakeGenericType(elementType);
            return true;
        }
        return false;
    }

    private object ReadList(JToken token, Type listType, Type elementType)
    {
        if (token is not JArray items) return Mismatch(token, listType);
        var list = (IList)Activator.CreateInstance(listType)!;
        for (var i = 0; i < items.Count; i++)
        {
            if (IsEmptyEntry(items[i], elementType)) continue;
            var value = Read(items[i], elementType);
            // A placeholder is not of the element type and could not be added, so null holds its
            // slot; Defer refuses value types, so null always fits there. The index comes from
            // Add, not from i, because refused entries make the list shorter: in [a, null, ref]
            // the reference sits at 1, not 2.
            var index = list.Add(value is Deferred ? null : value);
            if (value is Deferred) Bind(value, v => list[index] = v);
        }
        return list;
    }

    /// <summary>
    /// The counterpart for maps: the two interfaces also become a concrete Dictionary, and other
    /// map classes are not recognised.
    /// </summary>
    private static bool TryDictionaryTypes(Type type, out Type dictionaryType, out Type keyType, out Type valueType)
    {
        dictionaryType = keyType = valueType = null;
        if (!type.IsGenericType) return false;
        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(Dictionary<,>) && definition != typeof(IDictionary<,>) && definition != typeof(IReadOnlyDictionary<,>))
            return false;
        var arguments = type.GetGenericArguments();
        keyType = arguments[0];
        valueType = arguments[1];
        dictionaryType = typeof(Dictionary<,>).MakeGenericType(keyType, valueType);
        return true;
    }

    private object ReadDictionary(JToken token, Type dictionaryType, Type keyType, Type valueType)
    {
        if (token is not JObject obj) return Mismatch(token, dictionaryType);
        var dictionary = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        foreach (var property in obj.Properties())
        {
            // ReadKey has reported the reason when it returns null, so the entry is dropped
            // without a second error.
            var key = ReadKey(property, keyType);
            if (key == null) continue;
            // Different texts can give equal keys: "1" and "01" are both 1 in a map with int keys.
            // The first entry stays and the later one is reported.
            if (dictionary.Contains(key))
            {
                Error(property, $"the key '{property.Name}' is written twice");
                continue;
            }
            if (IsEmptyEntry(property.Value, valueType)) continue;
            var value = Read(property.Value, valueType);
            // As in a list, null holds the place of an open reference until ResolveReferences
            // overwrites it; if the target is not found, the null remains.
            dictionary[key] = value is Deferred ? null : value;
            if (value is Deferred) Bind(value, v => dictionary[key] = v);
        }
        return dictionary;
    }

    /// <summary>Keys are texts, enum names, whole numbers, or short class names (a class key is a new object of it).</summary>
    private object ReadKey(JProperty property, Type keyType)
    {
        // The order of the cases matters: string and Type are classes too, so they must be handled
        // before the general class case, which would try to create an object from the text.
        var text = property.Name;
        if (keyType == typeof(string) || keyType == typeof(object)) return text;
        if (keyType.IsEnum)
        {
            if (Enum.TryParse(keyType, text, false, out var value) && Enum.IsDefined(keyType, value)) return value;
            Error(property, $"expected a key from {string.Join(", ", Enum.GetNames(keyType))} ({keyType.Name}), found '{text}'");
            return null;
        }
        // int is the one number type accepted for keys; long, float and other value types end at
        // the error at the bottom.
        if (keyType == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return number;
            Error(property, $"expected a whole-number key, found '{text}'");
            return null;
        }
        if (keyType == typeof(Type)) return ResolveType(property, text, typeof(object));
        if (keyType.IsClass || keyType.IsInterface)
        {
            var type = ResolveType(property, text, keyType);
            if (type == null) return null;
            if (type.IsAbstract || type.IsInterface)
            {
                Error(property, $"class {type.Name} cannot be made (it is abstract)");
                return null;
            }
            // The key object has just what its constructor gives it, as a property name has no
            // room for fields.
            return Create(type);
        }
        Error(property, $"keys of {Describe(keyType)} cannot be written in content");
        return null;
    }

    /// <summary>A plain object: "$type" picks the class (the declared class when absent), the other members are its fields.</summary>
    public object ReadObject(JObject obj, Type declared)
    {
        // "$type" may narrow the declared class but not leave it, since ReadType checks that the
        // named class can be assigned to the declared one. Without it the declared class must be
        // one that can be created.
        var type = declared;
        if (obj.TryGetValue("$type", out var typeToken))
        {
            type = ReadType(typeToken, declared);
            if (type == null) return null;
        }
        else if (declared.IsAbstract || declared.IsInterface || declared == typeof(object))
        {
            Error(obj, $"expected \"$type\" naming a class for {Describe(declared)}");
            return null;
        }
        if (type.IsAbstract || type.IsInterface)
        {
            Error(typeToken ?? obj, $"class {type.Name} cannot be made (it is abstract)");
            return null;
        }
        // Read already stops fields declared as engine classes; this catches one named by "$type"
        // where the declared type is wider, such as object or an interface.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            Error(typeToken ?? obj, $"{type.Name} is a scene object or component: put it in a template's \"components\"");
            return null;
        }
        // The id is registered before the members are read, so if a nested object repeats it, the
        // outer object keeps it and the nested one is reported.
        var instance = Create(type);
        RegisterId(obj, instance);
        FillFields(obj, instance, type);
        return instance;
    }

    /// <summary>
    /// Finds a parameterless constructor of any visibility. Without one the object comes back with
    /// all fields zero or null and no field initialiser run. Callers must rule out abstract classes
    /// and interfaces first, because those cannot be instantiated.
    /// </summary>
    public static object Create(Type type)
    {
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // constructor defaults are part of a class's authored values, so run the constructor when there is one
        return constructor != null ? constructor.Invoke(null) : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>Sets the fields named by the members of <paramref name="obj"/> ("$" members excepted).</summary>
    public void FillFields(JObject obj, object target, Type type)
    {
        var fields = FieldsOf(type);
        foreach (var property in obj.Properties())
        {
            // Both are dealt with before this method is called: the class is already chosen and
            // the id registered.
            if (property.Name is "$type" or "$id") continue;
            if (property.Name.StartsWith("$", StringComparison.Ordinal))
            {
                Error(property, $"unknown member '{property.Name}' (expected \"$type\", \"$id\" or a field)");
                continue;
            }
            if (!fields.TryGetValue(property.Name, out var field))
            {
                Error(property, $"class {ContentTypes.ShortName(type)} has no field '{property.Name}'");
                continue;
            }
            // Must come before the assignment, because it looks at what the field holds now. For a
            // new object that is the constructor's value; for a component of a nested template it
            // is the template's, so a reference the template filled cannot be set back to null.
            if (property.Value.Type == JTokenType.Null && IsNeverEmpty(field, target))
            {
                Error(property.Value, $"expected {Describe(field.FieldType)}, found null (a new {ContentTypes.ShortName(type)} always holds one; leave the member out for that)");
                continue;
            }
            Bind(Read(property.Value, field.FieldType), v => field.SetValue(target, v));
        }
        // Runs after the members are set because save keys are checked on the object itself, not
        // on the JSON. The object's own check comes last, but fields given by "$ref" still hold
        // their earlier value then, as references are filled later.
        CheckSaveKeys(obj, target, type);
        CheckNeededValues(obj, type);
        if (target is IAuthoredValues checkable) checkable.CheckAuthored(new AuthoredValuesCheck(this, obj));
    }

    // The game reads a member its class always fills without a null check, so an authored null for it
    // is refused; members whose class leaves them empty may be left empty.
    private static bool IsNeverEmpty(FieldInfo field, object target)
        => !field.FieldType.IsValueType && field.GetValue(target) != null;

    // A list or map entry is a value the game reads; null stands for none.
    private bool IsEmptyEntry(JToken item, Type elementType)
    {
        // True tells the caller to skip the entry. Value types go on to Read, which reports a null
        // for int but accepts it for int?, so a list of int? can hold nulls.
        if (item.Type != JTokenType.Null || elementType.IsValueType) return false;
        Error(item, $"expected {Describe(elementType)}, found null (a list or map holds no empty entries)");
        return true;
    }

    /// <summary>Every field marked as needed must be written, and not as null.</summary>
    private void CheckNeededValues(JObject obj, Type type)
    {
        // Looks at the JSON and not at the object, so a default set by the constructor does not
        // count as written. A value of the wrong kind does count here, since Read has reported it.
        foreach (var pair in FieldsOf(type))
        {
            if (!NeedsValueAttribute.IsOn(pair.Value)) continue;
            var authored = obj.Property(pair.Key);
            if (authored == null) Error(obj, $"class {ContentTypes.ShortName(type)} needs '{pair.Key}' ({Describe(pair.Value.FieldType)}), which is missing");
            else if (authored.Value.Type == JTokenType.Null) Error(authored.Value, $"class {ContentTypes.ShortName(type)} needs '{pair.Key}' ({Describe(pair.Value.FieldType)}), found null");
        }
    }

    /// <summary>Every save-key field of the object, authored or left at its default, must name a file.</summary>
    private void CheckSaveKeys(JObject obj, object target, Type type)
    {
        foreach (var pair in FieldsOf(type))
        {
            var field = pair.Value;
            if (field.FieldType != typeof(string) || !field.IsDefined(typeof(SaveKeyAttribute), false)) continue;
            var authored = obj.Property(pair.Key);
            // a value of the wrong kind has been reported already
            if (authored != null && authored.Value.Type is not (JTokenType.String or JTokenType.Null)) continue;
            // Checks what the field holds after reading, which covers a default the document never
            // mentions. The error points at the written value if there is one, and otherwise at
            // the whole object.
            var problem = SaveKeyAttribute.Problem((string)field.GetValue(target));
            if (problem == null) continue;
            if (authored != null) Error(authored.Value, problem);
            else Error(obj, $"{problem}: class {ContentTypes.ShortName(type)} needs its save key '{pair.Key}'");
        }
    }

    /// <summary>
    /// Instance fields, public or not, of the class and its bases (the engine's own excepted); an
    /// auto-property counts as a field named like the property.
    /// </summary>
    public static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        // The lock is held while the map is built, so two threads asking for the same class get
        // the same map.
        lock (_fieldsByType)
        {
            if (_fieldsByType.TryGetValue(type, out var known)) return known;
            var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Goes from the class up to its bases one level at a time, because reflection on a
            // derived class does not return the private fields of its bases.
            for (var current = type; current != null && current != typeof(object) && current != typeof(Component) && current != typeof(EngineObject); current = current.BaseType)
            {
                foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var name = field.Name;
                    if (name.Contains('<'))
                    {
                        // an auto-property's hidden field is authored by the property's name
                        if (!name.StartsWith('<') || !name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                        // For example "<Speed>k__BackingField" has '>' at index 6, so five
                        // characters from index 1 give "Speed".
                        name = name.Substring(1, name.IndexOf('>') - 1);
                    }
                    // The most derived class comes first and TryAdd keeps the first entry, so a
                    // field hides one of the same name in a base.
                    fields.TryAdd(name, field);
                }
            }
            _fieldsByType[type] = fields;
            return fields;
        }
    }

    /// <summary>
    /// The declared type decides what a key gives: an AssetReference that stores the key, a
    /// template's scene object or one of its components, or else an asset loaded by the library.
    /// </summary>
    private object ReadAsset(JObject obj, JToken keyToken, Type type)
    {
        // Surplus members are reported, but the key is still followed so that problems with the
        // target show up in the same pass.
        foreach (var property in obj.Properties())
            if (property.Name != "$asset") Error(property, "an {\"$asset\": key} reference has no other members");
        if (keyToken.Type != JTokenType.String)
        {
            Error(keyToken, $"expected a document key such as \"items/Coin\", found {Describe(keyToken)}");
            return null;
        }
        var key = (string)keyToken;
        if (typeof(AssetReference).IsAssignableFrom(type))
        {
            if (type.IsAbstract)
            {
                Error(obj, $"{type.Name} is abstract");
                return null;
            }
            var reference = (AssetReference)Create(type);
            reference.Key = key;
            // The target is checked, and the reference is returned even when the check fails, so
            // the field is filled either way.
            var problem = reference.CheckTarget(Library);
            if (problem != null) Error(keyToken, problem);
            return reference;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            var prototype = Library.GetPrototype(key, Errors, this, keyToken);
            if (prototype == null) return null;
            // A field of the scene object's own type gets the prototype itself. Any other gets the
            // first fitting component on the prototype's root; its children are not searched.
            if (type.IsInstanceOfType(prototype)) return prototype;
            var component = FindComponent(prototype, type);
            if (component == null) Error(keyToken, $"template '{key}' has no {type.Name} on its root");
            return component;
        }
        return Library.LoadAsset(key, type, Errors, this, keyToken);
    }

    // ---------------------------------------------------------------- $id and $ref

    public void RegisterId(JObject obj, object target)
    {
        if (!obj.TryGetValue("$id", out var idToken)) return;
        if (idToken.Type != JTokenType.String || string.IsNullOrEmpty((string)idToken))
        {
            Error(idToken, $"expected a non-empty text for \"$id\", found {Describe(idToken)}");
            return;
        }
        var id = (string)idToken;
        // The first object keeps the id, and references to it resolve to that one.
        if (!_ids.TryAdd(id, target)) Error(idToken, $"\"$id\": \"{id}\" is used twice in this document");
    }

    private object Defer(JObject obj, JToken idToken, Type type)
    {
        foreach (var property in obj.Properties())
            if (property.Name != "$ref") Error(property, "a {\"$ref\": id} reference has no other members");
        if (idToken.Type != JTokenType.String)
        {
            Error(idToken, $"expected the text of an \"$id\", found {Describe(idToken)}");
            return null;
        }
        // A reference can only stand for an object, and lists and maps rely on this when they hold
        // its place with null.
        if (type.IsValueType)
        {
            Error(obj, $"expected {Describe(type)}, found a {{\"$ref\"}}");
            return Activator.CreateInstance(type);
        }
        // Nothing is looked up yet, as the target may come later in the document. The caller must
        // pass the result to Bind, or the value is not stored.
        var deferred = new Deferred { Token = idToken, Id = (string)idToken, Type = type };
        _deferred.Add(deferred);
        return deferred;
    }

    /// <summary>Fills every "$ref" of the document; call once everything is read.</summary>
    public void ResolveReferences()
    {
        foreach (var deferred in _deferred)
        {
            if (!_ids.TryGetValue(deferred.Id, out var target))
            {
                Error(deferred.Token, $"no object or component in this document is marked \"$id\": \"{deferred.Id}\"");
                continue;
            }
            var value = ConvertReference(target, deferred.Type);
            // The id exists but its object neither is of the wanted type nor leads to one. The
            // waiting place keeps what it had.
            if (value == null)
            {
                Error(deferred.Token, $"\"{deferred.Id}\" is {Describe(target.GetType())}, expected {Describe(deferred.Type)}");
                continue;
            }
            deferred.Assign?.Invoke(value);
        }
        _deferred.Clear();
    }

    /// <summary>An object reference may stand for one of its components and a component for its object.</summary>
    private static object ConvertReference(object target, Type type)
    {
        // A direct match goes first, so conversion happens only when the target itself does not
        // fit. The detour through component.SceneObject relies on the component being attached,
        // which ReadComponent does after filling its fields; that is one more reason to resolve at
        // the end.
        if (type.IsInstanceOfType(target)) return target;
        if (target is SceneObject sceneObject) return FindComponent(sceneObject, type);
        if (target is Component component)
            return type == typeof(SceneObject) ? component.SceneObject : FindComponent(component.SceneObject, type);
        return null;
    }

    /// <summary>
    /// Returns the first component in list order that is of the type or derived from it, or null.
    /// Only the object itself is searched.
    /// </summary>
    internal static Component FindComponent(SceneObject sceneObject, Type type)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    // ---------------------------------------------------------------- scene-object trees

    /// <summary>
    /// Builds one node (and its subtree) under <paramref name="parent"/>. The node's own object is left
    /// inactive and its authored flag returned, so the caller activates the root last, once every field
    /// and reference is in place.
    /// </summary>
    public SceneObject BuildNode(JObject node, Transform parent, string defaultName, out bool active)
    {
        // A node that does not mention "active" is active. For a nested template BuildNested
        // overwrites this with the template's flag, which the node's own "active" member may then
        // change.
        active = true;
        if (node.TryGetValue("template", out var templateToken))
        {
            if (templateToken.Type != JTokenType.String)
            {
                Error(templateToken, $"expected a template key such as \"bodies/Humanoid\", found {Describe(templateToken)}");
                return null;
            }
            var root = Library.BuildNested((string)templateToken, parent, Errors, this, templateToken, out active);
            // The null goes up to the caller, which skips this node and carries on with its
            // siblings.
            if (root == null) return null;
            ApplyNode(node, root, overriding: true, ref active);
            return root;
        }
        var sceneObject = new SceneObject(defaultName, parent, active: false);
        ApplyNode(node, sceneObject, overriding: false, ref active);
        return sceneObject;
    }

    /// <summary>
    /// Applies members in the order they are written; those left out keep the template's value or
    /// the new object's default. The overriding flag matters for components alone: children are
    /// added to those the template has, not matched with them.
    /// </summary>
    private void ApplyNode(JObject node, SceneObject target, bool overriding, ref bool active)
    {
        foreach (var property in node.Properties())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "template": break;
                case "$id": RegisterId(node, target); break;
                case "name":
                    if (value.Type == JTokenType.String) target.Name = (string)value;
                    else Mismatch(value, typeof(string));
                    break;
                case "active":
                    // Just records the flag; switching the object on is left to the caller.
                    if (value.Type == JTokenType.Boolean) active = (bool)value;
                    else Mismatch(value, typeof(bool));
                    break;
                case "layer":
                    // Compared as long before the cast to int, so a number beyond the int range is
                    // refused here instead of overflowing in the cast.
                    if (value.Type == JTokenType.Integer && (long)value is >= 0 and <= 31) target.Layer = (int)value;
                    else Error(value, $"expected a layer 0-31, found {Describe(value)}");
                    break;
                // An ill-formed or null vector is reported and comes back as a zero Vector3, so
                // the cast holds.
                case "position": target.Transform.LocalPosition = (Vector3)Read(value, typeof(Vector3)); break;
                case "rotation": target.Transform.LocalRotation = (Quaternion)Read(value, typeof(Quaternion)); break;
                case "scale": target.Transform.LocalScale = (Vector3)Read(value, typeof(Vector3)); break;
                case "components":
                    if (value is JArray components)
                    {
                        foreach (var item in components)
                        {
                            if (item is JObject componentNode) ReadComponent(componentNode, target, overriding);
                            else Error(item, $"expected a component {{\"$type\": ...}}, found {Describe(item)}");
                        }
                    }
                    else Error(value, $"expected a list of components, found {Describe(value)}");
                    break;
                case "children":
                    if (value is JArray children)
                    {
                        foreach (var item in children)
                        {
                            if (item is not JObject childNode)
                            {
                                Error(item, $"expected a scene object {{...}}, found {Describe(item)}");
                                continue;
                            }
                            // A child is switched by its own flag as soon as its subtree is built;
                            // only the node that an outside caller asked for is left to that
                            // caller. A null child has been reported and is skipped.
                            var child = BuildNode(childNode, target.Transform, "Scene Object", out var childActive);
                            child?.SetActive(childActive);
                        }
                    }
                    else Error(value, $"expected a list of scene objects, found {Describe(value)}");
                    break;
                default:
                    Error(property, $"unknown member '{property.Name}' of a scene object (expected one of {string.Join(", ", NodeMembers)})");
                    break;
            }
        }
    }

    /// <summary>Adds a component; over a nested template, a component of a class the template already has gets its fields changed instead.</summary>
    private void ReadComponent(JObject node, SceneObject target, bool overriding)
    {
        // Required here, unlike for plain objects, because a component list declares no class to
        // fall back on.
        if (!node.TryGetValue("$type", out var typeToken))
        {
            Error(node, "expected \"$type\" naming a component class");
            return;
        }
        var type = ReadType(typeToken, typeof(Component));
        if (type == null) return;
        if (type == typeof(Transform) || type.IsAbstract)
        {
            Error(typeToken, type == typeof(Transform)
                ? "the transform is written as position, rotation and scale of the object"
                : $"class {type.Name} cannot be made (it is abstract)");
            return;
        }
        Component component = null;
        if (overriding)
        {
            // Compares the exact class, so a derived class counts as a different component and is
            // added. The first match is taken, so two entries of one class both change the same
            // component.
            var components = target.Components;
            for (var i = 0; i < components.Count && component == null; i++)
                if (components[i].GetType() == type) component = components[i];
        }
        var isNew = component == null;
        component ??= (Component)Create(type);
        RegisterId(node, component);
        FillFields(node, component, type);
        // Attached last so that the component joins its object with its fields filled, open
        // references excepted. One found in the template is attached already and must not be added
        // again.
        if (isNew) target.Attach(component);
    }

    // ---------------------------------------------------------------- messages

    public static string Describe(Type type)
    {
        // Wording for "expected ..." messages. Lists and maps are tested before the general case
        // so that the JSON shape is shown too: List<int> gives "a list [...] (List<Int32>)".
        if (type == typeof(string)) return "a text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
            return $"a whole number ({Alias(type)})";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return $"a number ({Alias(type)})";
        if (type.IsArray || TryCollectionTypes(type, out _, out _)) return $"a list [...] ({ContentTypes.ShortName(type)})";
        if (TryDictionaryTypes(type, out _, out _, out _)) return $"an object {{key: value}} ({ContentTypes.ShortName(type)})";
        return $"a {ContentTypes.ShortName(type)}";
    }

    /// <summary>
    /// Gives the C# keyword instead of the runtime name, "float" for Single; decimal has no entry
    /// and gets there by lower-casing its name.
    /// </summary>
    private static string Alias(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Int32 => "int", TypeCode.Int64 => "long", TypeCode.Int16 => "short", TypeCode.Byte => "byte",
        TypeCode.UInt32 => "uint", TypeCode.Single => "float", TypeCode.Double => "double", _ => type.Name.ToLowerInvariant(),
    };

    /// <summary>
    /// The arm for non-finite numbers must stay above the general number arm, or 1e39 would be
    /// reported as "expected a number, found the number ..." with no hint of what is wrong.
    /// </summary>
    public static string Describe(JToken token) => token.Type switch
    {
        JTokenType.String => $"the text \"{(string)token}\"",
        JTokenType.Float when !IsFinite(token) => $"the number {((double)token).ToString(CultureInfo.InvariantCulture)}, which is not finite as a float",
        JTokenType.Integer or JTokenType.Float => $"the number {token.ToString(Newtonsoft.Json.Formatting.None)}",
        JTokenType.Boolean => (bool)token ? "true" : "false",
        JTokenType.Null => "null",
        JTokenType.Array => "a list [...]",
        JTokenType.Object => "an object {...}",
        _ => token.Type.ToString(),
    };
}
