namespace Services;

/// <summary>
/// Handlers by the class of value they serve (prices, rewards). A class without a handler of its own is
/// served by the first registered class it derives from, which is then remembered under the class itself
/// so the next look-up is direct.
/// </summary>
internal sealed class ClassHandlerMap<THandler> where THandler : class
{
    private readonly Dictionary<Type, THandler> _handlers = new();

    public int Count => _handlers.Count;

    public bool ContainsDirectly(Type type) => type != null && _handlers.ContainsKey(type);

    /// <summary>A second handler for one class is an authoring error: the first one stays.</summary>
    public bool Add(Type type, THandler handler)
    {
        return type != null && handler != null && _handlers.TryAdd(type, handler);
    }

    public THandler Find(Type type)
    {
        if (type == null)
            return null;
        if (_handlers.TryGetValue(type, out var handler))
            return handler;
        foreach (var pair in _handlers)
        {
            if (pair.Key.IsAssignableFrom(type))
            {
                handler = pair.Value;
                break;
            }
        }
        if (handler != null)
            _handlers.Add(type, handler);
        return handler;
    }
}
