/*
 * Turns a clip event into a ready-to-call Action on one component. Bind asks Find for a matching
 * method, then wraps it in a delegate closed over the component, together with the argument its
 * parameter type calls for. Reflection lookups go through a static cache shared by all callers and
 * guarded by a lock, while the delegate is made anew on each Bind because it belongs to one
 * component.
 */
using System.Reflection;

namespace Salvage.Platform;

/// <summary>Finds the method a clip event names on a component's class, once per class and name.</summary>
internal static class EventMethods
{
    private static readonly Dictionary<(Type, string), MethodInfo> _cache = new();

    /// <summary>
    /// Returns null when no usable method exists. The argument is read from the event here, so
    /// changing the event afterwards does not alter an Action already bound.
    /// </summary>
    public static Action Bind(Component component, AnimationEvent animationEvent)
    {
        var method = Find(component.GetType(), animationEvent.FunctionName);
        if (method == null) return null;
        var parameters = method.GetParameters();
        if (parameters.Length == 0) return (Action)method.CreateDelegate(typeof(Action), component);
        var type = parameters[0].ParameterType;
        if (type == typeof(string))
        {
            var call = (Action<string>)method.CreateDelegate(typeof(Action<string>), component);
            var argument = animationEvent.StringParameter;
            return () => call(argument);
        }
        if (type == typeof(int))
        {
            var call = (Action<int>)method.CreateDelegate(typeof(Action<int>), component);
            var argument = animationEvent.IntParameter;
            return () => call(argument);
        }
        // Find accepts only string, int or float as a single parameter, so float is what remains.
        // Accepting another type there needs a branch here too, or CreateDelegate throws.
        var floatCall = (Action<float>)method.CreateDelegate(typeof(Action<float>), component);
        var floatArgument = animationEvent.FloatParameter;
        return () => floatCall(floatArgument);
    }

    private static MethodInfo Find(Type type, string name)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo found = null;
            // Walks from the concrete class towards Component, so the most derived match wins.
            // DeclaredOnly at each level also reaches private methods of base classes, which a
            // single query on the derived type would miss.
            for (var t = type; t != null && t != typeof(Component) && found == null; t = t.BaseType)
            {
                foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.Name != name || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition) continue;
                    var parameters = method.GetParameters();
                    if (parameters.Length == 0) { found = method; break; }
                    if (parameters.Length == 1)
                    {
                        var p = parameters[0].ParameterType;
                        if (p == typeof(string) || p == typeof(int) || p == typeof(float)) { found = method; break; }
                    }
                }
            }
            // A miss is stored as null, so an unknown name is searched for only once per class.
            _cache[(type, name)] = found;
            return found;
        }
    }
}
