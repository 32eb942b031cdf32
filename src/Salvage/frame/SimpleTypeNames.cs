using System.Collections.Concurrent;
using Newtonsoft.Json.Serialization;

namespace Implementations.Frame;

/// <summary>
/// Writes each class's simple-form name from a cache (every saved change re-serializes a manager's
/// whole state, and building the names each time was half the cost); reads as the default binder.
/// </summary>
internal sealed class SimpleTypeNames : ISerializationBinder
{
    public static readonly SimpleTypeNames Shared = new();

    private static readonly DefaultSerializationBinder Default = new();
    private readonly ConcurrentDictionary<Type, string> _names = new();

    public Type BindToType(string assemblyName, string typeName) => Default.BindToType(assemblyName, typeName);

    public void BindToName(Type serializedType, out string assemblyName, out string typeName)
    {
        assemblyName = null;
        typeName = _names.GetOrAdd(serializedType, NameOf);
    }

    // "Namespace.Class, Module", generics as "Namespace.Class`N[[Arg, Module],...], Module".
    private static string NameOf(Type type)
    {
        if (!type.IsGenericType || type.IsGenericTypeDefinition)
            return type.FullName + ", " + type.Assembly.GetName().Name;
        var arguments = type.GetGenericArguments().Select(argument => "[" + NameOf(argument) + "]");
        return type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", arguments) + "], " + type.Assembly.GetName().Name;
    }
}
