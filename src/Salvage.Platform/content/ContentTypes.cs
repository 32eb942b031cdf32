using System.Reflection;

namespace Salvage.Platform;

/// <summary>
/// Resolves the short class names written in content ("Zombie", "CatalogInstantiateContract&lt;Projectile&gt;")
/// against the game assembly and any assembly registered for it (tests register their own). A name that
/// matches no class, or classes in two namespaces, does not resolve, except that one class of a
/// registered assembly hides the engine's classes of the same name.
/// </summary>
public static class ContentTypes
{
    private static readonly object _gate = new();
    private static readonly List<Assembly> _assemblies = new() { typeof(ContentTypes).Assembly };
    private static Dictionary<string, List<Type>> _byName;

    /// <summary>Makes the classes of another assembly nameable in content.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (_gate)
        {
            if (_assemblies.Contains(assembly)) return;
            _assemblies.Add(assembly);
            _byName = null;
        }
    }

    /// <summary>The class of a short name, or null with the reason in <paramref name="problem"/>.</summary>
    public static Type Resolve(string name, out string problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "expected a class name, found an empty text";
            return null;
        }
        var position = 0;
        var type = Parse(name.Replace(" ", string.Empty), ref position, ref problem);
        if (type != null && position != name.Replace(" ", string.Empty).Length)
        {
            problem = $"'{name}' is not a class name";
            return null;
        }
        return type;
    }

    private static Type Parse(string text, ref int position, ref string problem)
    {
        var start = position;
        while (position < text.Length && text[position] != '<' && text[position] != '>' && text[position] != ',') position++;
        var simple = text.Substring(start, position - start);
        if (position < text.Length && text[position] == '<')
        {
            position++;
            var arguments = new List<Type>();
            while (true)
            {
                var argument = Parse(text, ref position, ref problem);
                if (argument == null) return null;
                arguments.Add(argument);
                if (position < text.Length && text[position] == ',') { position++; continue; }
                if (position < text.Length && text[position] == '>') { position++; break; }
                problem = $"'{text}' is not a class name";
                return null;
            }
            var definition = Find(simple + "`" + arguments.Count, simple, ref problem);
            if (definition == null) return null;
            try
            {
                return definition.MakeGenericType(arguments.ToArray());
            }
            catch (ArgumentException)
            {
                problem = $"'{text}' does not fit the class arguments of {simple}";
                return null;
            }
        }
        return Find(simple, simple, ref problem);
    }

    private static Type Find(string metadataName, string shownName, ref string problem)
    {
        if (Builtins.TryGetValue(metadataName, out var builtin)) return builtin;
        var table = Table();
        if (!table.TryGetValue(metadataName, out var candidates))
        {
            problem = $"unknown class '{shownName}'";
            return null;
        }
        if (candidates.Count > 1)
        {
            // the game's own class of a name hides the engine's (the game's Button over the canvas one)
            var registered = OutsideEngine(candidates);
            if (registered != null) return registered;
            problem = $"class name '{shownName}' is ambiguous: " + string.Join(", ", candidates.Select(t => t.FullName));
            return null;
        }
        return candidates[0];
    }

    // The one candidate that is not the engine's own, or null when there are none or several.
    private static Type OutsideEngine(List<Type> candidates)
    {
        Type found = null;
        foreach (var candidate in candidates)
        {
            if (candidate.Assembly == typeof(ContentTypes).Assembly) continue;
            if (found != null) return null;
            found = candidate;
        }
        return found;
    }

    private static readonly Dictionary<string, Type> Builtins = new()
    {
        ["int"] = typeof(int), ["float"] = typeof(float), ["double"] = typeof(double), ["bool"] = typeof(bool),
        ["string"] = typeof(string), ["long"] = typeof(long),
    };

    private static Dictionary<string, List<Type>> Table()
    {
        lock (_gate)
        {
            if (_byName != null) return _byName;
            var table = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var assembly in _assemblies)
            {
                Type[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException partial) { types = partial.Types.Where(t => t != null).ToArray(); }
                foreach (var type in types)
                {
                    // nested classes, compiler-made classes and attributes of the language are not content
                    if (type.IsNested || type.Name.Contains('<') || type.Name.StartsWith("<", StringComparison.Ordinal)) continue;
                    if (!table.TryGetValue(type.Name, out var list)) table[type.Name] = list = new List<Type>(1);
                    list.Add(type);
                }
            }
            return _byName = table;
        }
    }

    /// <summary>The field a member of an authored object of <paramref name="type"/> fills (an auto-property by its name), or null.</summary>
    public static FieldInfo AuthoredField(Type type, string member) =>
        type != null && member != null && DocumentReader.FieldsOf(type).TryGetValue(member, out var field) ? field : null;

    /// <summary>The short name content would use for a class (for messages).</summary>
    public static string ShortName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name.Substring(0, type.Name.IndexOf('`'));
        return name + "<" + string.Join(",", type.GetGenericArguments().Select(ShortName)) + ">";
    }
}
