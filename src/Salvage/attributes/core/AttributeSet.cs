namespace Implementations.Fundamentals;

/// <summary>
/// The attribute set behind a host (<see cref="Attributable"/>, <see cref="AttributableComponent"/>): the
/// tag cache, the two events and every operation, so the hosts only forward. The map itself stays a field
/// of its host, because content and saves fill that field; the host hands it over before each call.
/// The plural and the contain operations go through the owner, so a host overriding the single
/// operations sees every attribute pass.
/// </summary>
internal sealed class AttributeSet
{
    private readonly IAttributable _owner;
    private Dictionary<ITag, List<IAttribute>> _attributes;

    // By tag class (its slot): the tag instance that is a key of _attributes; rebuilt on demand, never saved.
    private ITag[] _tags;

    public AttributeSet(IAttributable owner)
    {
        _owner = owner;
    }

    public event Action<ITag, IAttribute> OnAttributeAdded;

    public event Action<ITag, IAttribute> OnAttributeRemoved;

    /// <summary>Works on this map from now on; a new map (read from content or a save) drops the tag cache.</summary>
    public AttributeSet Over(Dictionary<ITag, List<IAttribute>> attributes)
    {
        if (!ReferenceEquals(attributes, _attributes))
        {
            _attributes = attributes;
            _tags = null;
        }
        return this;
    }

    public T2 GetAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttribute(_attributes, ref _tags, tag, attribute);
    }

    public List<T2> GetAttributes<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttributes(_attributes, ref _tags, tag, attribute);
    }

    public void AddAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        var stored = AttributeSetOperations.AddAttribute(_attributes, ref _tags, ref tag, attribute);
        if (stored != null)
            OnAttributeAdded?.Invoke(tag, stored);
    }

    public void AddAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        if (attributes == null)
            return;
        foreach (var attribute in attributes)
            _owner.AddAttribute(tag, attribute);
    }

    public void RemoveAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        var removed = AttributeSetOperations.RemoveAttribute(_attributes, ref _tags, ref tag, attribute);
        if (removed != null)
            OnAttributeRemoved?.Invoke(tag, removed);
    }

    public void RemoveAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        if (attributes == null)
            return;
        foreach (var attribute in attributes)
            _owner.RemoveAttribute(tag, attribute);
    }

    public bool ContainAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.ContainAttributes(_attributes, ref _tags, tag, attributes);
    }

    public T GetTag<T>() where T : class, ITag
    {
        return AttributeSetOperations.GetTag<T>(_attributes, ref _tags);
    }

    public bool ContainTag(ITag tag)
    {
        return AttributeSetOperations.ContainTag(_attributes, tag);
    }
}
