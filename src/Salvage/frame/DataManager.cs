using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// Registry of the objects a level has once (the player controller, the main camera, the joystick...),
/// keyed by the class named in the call and a text key, with callbacks for later publications. It
/// holds references only; a destroyed object stays stored, reading as absent, until replaced. A null
/// key names nothing: it reads as absent, and publishing or subscribing under it is refused silently.
/// </summary>
public class DataManager
{
    private readonly Dictionary<Type, Dictionary<string, EngineObject>> _datas;
    private readonly Dictionary<Type, Dictionary<string, List<Action<EngineObject>>>> _actions;
    // callbacks of the SetData in progress; a copy so callbacks may subscribe or unsubscribe
    private readonly Stack<List<Action<EngineObject>>> _spareCallLists = new();

    public DataManager()
    {
        _datas = new Dictionary<Type, Dictionary<string, EngineObject>>();
        _actions = new Dictionary<Type, Dictionary<string, List<Action<EngineObject>>>>();
    }

    /// <summary>The object stored under (T, id), or null.</summary>
    public T GetData<T>(string id) where T : EngineObject
    {
        if (id == null) return null;
        var datas = GetDatas(typeof(T));
        return datas.TryGetValue(id, out var value) ? (T)value : null;
    }

    /// <summary>Subscribes the callback, then returns what is stored now (the callback is not called for it).</summary>
    public T GetData<T>(string id, Action<EngineObject> callback) where T : EngineObject
    {
        SubscribeToDataUpdates<T>(id, callback);
        return GetData<T>(id);
    }

    /// <summary>Stores (replaces) the object and calls the subscribers of (T, id) in subscription order.</summary>
    public void SetData<T>(string id, T value) where T : EngineObject
    {
        if (id == null) return;
        GetDatas(typeof(T))[id] = value;

        if (!_actions.TryGetValue(typeof(T), out var byId) || !byId.TryGetValue(id, out var callbacks)) return;
        if (callbacks.Count == 0) return;

        var calling = _spareCallLists.Count > 0 ? _spareCallLists.Pop() : new List<Action<EngineObject>>();
        calling.AddRange(callbacks);
        try
        {
            for (var i = 0; i < calling.Count; i++) calling[i]?.Invoke(value);
        }
        finally
        {
            calling.Clear();
            _spareCallLists.Push(calling);
        }
    }

    /// <summary>Appends the callback to (T, id); the same callback twice is called twice.</summary>
    public void SubscribeToDataUpdates<T>(string id, Action<EngineObject> callback) where T : EngineObject
    {
        // nothing is ever published under a null key
        if (id == null) return;
        if (!_actions.TryGetValue(typeof(T), out var byId))
            _actions[typeof(T)] = byId = new Dictionary<string, List<Action<EngineObject>>>();
        if (!byId.TryGetValue(id, out var callbacks))
            byId[id] = callbacks = new List<Action<EngineObject>>();
        if (callback == null) return;
        callbacks.Add(callback);
    }

    /// <summary>Removes the first subscription equal to the callback (same target and method).</summary>
    public void UnsubscribeToDataUpdates<T>(string id, Action<EngineObject> callback) where T : EngineObject
    {
        if (id != null && _actions.TryGetValue(typeof(T), out var byId) && byId.TryGetValue(id, out var callbacks))
            callbacks.Remove(callback);
    }

    private Dictionary<string, EngineObject> GetDatas(Type type)
    {
        if (!_datas.TryGetValue(type, out var datas))
            _datas[type] = datas = new Dictionary<string, EngineObject>();
        return datas;
    }
}
