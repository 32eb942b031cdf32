using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// A scene component that is an attribute set (units, projectiles, inventories). Each live copy of a
/// template owns its attributes. The operations are those of a plain attributable and may be overridden.
/// </summary>
public abstract class AttributableComponent : Component, IAttributable
{
    // Authored per tag on the object, its template or the asset, and filled in by the content loader;
    // never part of a save file.
    private Dictionary<ITag, List<IAttribute>> _attributes;

    // Tag class -> the tag instance that is a key of _attributes; rebuilt on demand, never authored.
    private Dictionary<Type, ITag> _tags;

    protected AttributableComponent()
    {
        _attributes = new Dictionary<ITag, List<IAttribute>>();
        _tags = new Dictionary<Type, ITag>();
    }

    public event Action<ITag, IAttribute> OnAttributeAdded;

    public event Action<ITag, IAttribute> OnAttributeRemoved;

    [JsonIgnore]
    public Dictionary<ITag, List<IAttribute>> Attributes => _attributes;

    public virtual T2 GetAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttribute<T1, T2>(_attributes, ref _tags, null, null);
    }

    public virtual T2 GetAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttribute(_attributes, ref _tags, tag, attribute);
    }

    public virtual List<T2> GetAttributes<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttributes<T1, T2>(_attributes, ref _tags, null, null);
    }

    public virtual List<T2> GetAttributes<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        return AttributeSetOperations.GetAttributes(_attributes, ref _tags, tag, attribute);
    }

    public virtual void AddAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        AddAttribute<T1, T2>(null, null);
    }

    public virtual void AddAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        var stored = AttributeSetOperations.AddAttribute(_attributes, ref _tags, ref tag, attribute);
        if (stored != null)
            OnAttributeAdded?.Invoke(tag, stored);
    }

    public virtual void AddAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        AddAttributes<T1, T2>(null, attributes);
    }

    public virtual void AddAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        if (attributes == null)
            return;
        foreach (var attribute in attributes)
            AddAttribute(tag, attribute);
    }

    public virtual void RemoveAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        RemoveAttribute<T1, T2>(null, null);
    }

    public virtual void RemoveAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        var removed = AttributeSetOperations.RemoveAttribute(_attributes, ref _tags, ref tag, attribute);
        if (removed != null)
            OnAttributeRemoved?.Invoke(tag, removed);
    }

    public virtual void RemoveAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        RemoveAttributes<T1, T2>(null, attributes);
    }

    public virtual void RemoveAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        if (attributes == null)
            return;
        foreach (var attribute in attributes)
            RemoveAttribute(tag, attribute);
    }

    public virtual bool ContainAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute
    {
        return GetAttribute<T1, T2>() != null;
    }

    public virtual bool ContainAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute
    {
        return GetAttribute(tag, attribute) != null;
    }

    public virtual bool ContainAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
    {
        return ContainAttributes<T1, T2>(null, attributes);
    }

    public virtual bool ContainAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute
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
