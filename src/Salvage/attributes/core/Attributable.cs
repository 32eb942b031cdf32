using Implementations.Frame;
using Newtonsoft.Json;

namespace Implementations.Fundamentals;

/// <summary>
/// A plain-object attribute set: items, quests, definitions and scratch holders. Saved as its
/// "_attributes" only, in the pair-list form so that the tag keys keep their classes.
/// </summary>
public abstract class Attributable : IAttributable
{
    [JsonProperty, JsonConverter(typeof(DictionaryConverter<ITag, List<IAttribute>>))]
    private Dictionary<ITag, List<IAttribute>> _attributes;

    // Tag class -> the tag instance that is a key of _attributes; rebuilt on demand, never saved.
    private Dictionary<Type, ITag> _tags;

    protected Attributable()
    {
        _attributes = new Dictionary<ITag, List<IAttribute>>();
        _tags = new Dictionary<Type, ITag>();
    }

    public event Action<ITag, IAttribute> OnAttributeAdded;

    public event Action<ITag, IAttribute> OnAttributeRemoved;

    [JsonIgnore]
    public Dictionary<ITag, List<IAttribute>> Attributes => _attributes;

    public T2 GetAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttribute<T1, T2>(_attributes, ref _tags, null, null);
    }

    public T2 GetAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttribute(_attributes, ref _tags, tag, attribute);
    }

    public List<T2> GetAttributes<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttributes<T1, T2>(_attributes, ref _tags, null, null);
    }

    public List<T2> GetAttributes<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttributes(_attributes, ref _tags, tag, attribute);
    }

    public void AddAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        AddAttribute<T1, T2>(null, null);
    }

    public void AddAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        var stored = AttributeSetOperations.AddAttribute(_attributes, ref _tags, ref tag, attribute);
        if (stored != null)
            OnAttributeAdded?.Invoke(tag, stored);
    }

    public void AddAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        AddAttributes<T1, T2>(null, attributes);
    }

    public void AddAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        if (attributes == null)
            return;
        foreach (var attribute in attributes)
            AddAttribute(tag, attribute);
    }

    public void RemoveAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        RemoveAttribute<T1, T2>(null, null);
    }

    public void RemoveAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        var removed = AttributeSetOperations.RemoveAttribute(_attributes, ref _tags, ref tag, attribute);
        if (removed != null)
            OnAttributeRemoved?.Invoke(tag, removed);
    }

    public void RemoveAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        RemoveAttributes<T1, T2>(null, attributes);
    }

    public void RemoveAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        if (attributes == null)
            return;
        foreach (var attribute in attributes)
            RemoveAttribute(tag, attribute);
    }

    public bool ContainAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        return GetAttribute<T1, T2>() != null;
    }

    public bool ContainAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        return GetAttribute(tag, attribute) != null;
    }

    public bool ContainAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        return ContainAttributes<T1, T2>(null, attributes);
    }

    public bool ContainAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.ContainAttributes(_attributes, ref _tags, tag, attributes);
    }

    protected T GetTag<T>() where T : class, ITag
    {
        return AttributeSetOperations.GetTag<T>(_attributes, ref _tags);
    }

    protected bool ContainTag(ITag tag)
    {
        return AttributeSetOperations.ContainTag(_attributes, tag);
    }
}
