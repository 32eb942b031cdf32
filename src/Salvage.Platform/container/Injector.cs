using System.Collections.Concurrent;
using System.Reflection;
using Autofac;

namespace Salvage.Platform.Container;

/// <summary>Calls the <c>Construct(...)</c> methods of an object with arguments from a container.</summary>
internal static class Injector
{
    private const string ConstructMethodName = "Construct";

    private const BindingFlags DeclaredInstanceMethods =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Reflection is the slow part; scene objects of one template share a class, so cache per class.
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> _constructMethods = new();

    public static bool HasConstructMethods(Type type) => GetConstructMethods(type).Length > 0;

    public static void Inject(object instance, IComponentContext context, IReadOnlyList<NamedValue> parameters)
    {
        var methods = GetConstructMethods(instance.GetType());
        for (int i = 0; i < methods.Length; i++)
        {
            var method = methods[i];
            var methodParameters = method.GetParameters();
            var arguments = new object[methodParameters.Length];
            for (int j = 0; j < methodParameters.Length; j++)
                arguments[j] = ResolveArgument(method, methodParameters[j], context, parameters);
            // Let the method's own exception through as it is, not wrapped in a reflection exception.
            method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, arguments, null);
        }
    }

    private static object ResolveArgument(MethodInfo method, ParameterInfo parameter, IComponentContext context,
        IReadOnlyList<NamedValue> parameters)
    {
        if (parameters != null)
        {
            for (int i = 0; i < parameters.Count; i++)
            {
                if (parameters[i].Name == parameter.Name)
                    return parameters[i].Value;
            }
        }

        if (context.TryResolve(parameter.ParameterType, out var resolved))
            return resolved;
        if (parameter.HasDefaultValue)
            return parameter.DefaultValue;
        throw new ContainerException(
            $"Cannot inject into {method.DeclaringType.FullName}.{method.Name}: nothing is registered for parameter " +
            $"'{parameter.Name}' of type {parameter.ParameterType.FullName}.");
    }

    private static MethodInfo[] GetConstructMethods(Type type) => _constructMethods.GetOrAdd(type, FindConstructMethods);

    private static MethodInfo[] FindConstructMethods(Type type)
    {
        // Base classes first, so a derived Construct can rely on what its base received.
        var hierarchy = new List<Type>();
        for (var current = type; current != null && current != typeof(object); current = current.BaseType)
            hierarchy.Add(current);
        hierarchy.Reverse();

        var methods = new List<MethodInfo>();
        foreach (var declaring in hierarchy)
        {
            foreach (var method in declaring.GetMethods(DeclaredInstanceMethods))
            {
                if (method.Name != ConstructMethodName || method.IsGenericMethodDefinition)
                    continue;
                // An override is reached through the base declaration's virtual call; calling it again would inject twice.
                if (method.GetBaseDefinition() != method)
                    continue;
                methods.Add(method);
            }
        }
        return methods.ToArray();
    }
}
