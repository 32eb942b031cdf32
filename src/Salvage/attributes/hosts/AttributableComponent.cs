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

    // The operations, the tag cache and the events; it works on whatever map the field holds now. Made
    // on first use, because the content loader may build an object without running a constructor.
    private AttributeSet _set;

    protected AttributableComponent()
    {
        _attributes = new Dictionary<ITag, List<IAttribute>>();
    }

    public event Action<ITag, IAttribute> OnAttributeAdded
    {
        add => Set.OnAttributeAdded += value;
        remove => Set.OnAttributeAdded -= value;
    }

    public event Action<ITag, IAttribute> OnAttributeRemoved
    {
        add => Set.OnAttributeRemoved += value;
        remove => Set.OnAttributeRemoved -= value;
    }

    [JsonIgnore]
    public Dictionary<ITag, List<IAttribute>> Attributes => _attributes;

    private AttributeSet Set => (_set ??= new AttributeSet(this)).Over(_attributes);

    public virtual T2 GetAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => Set.GetAttribute<T1, T2>(null, null);

    public virtual T2 GetAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => Set.GetAttribute(tag, attribute);

    public virtual List<T2> GetAttributes<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => Set.GetAttributes<T1, T2>(null, null);

    public virtual List<T2> GetAttributes<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => Set.GetAttributes(tag, attribute);

    public virtual void AddAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => AddAttribute<T1, T2>(null, null);

    public virtual void AddAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => Set.AddAttribute(tag, attribute);

    public virtual void AddAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => AddAttributes<T1, T2>(null, attributes);

    public virtual void AddAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => Set.AddAttributes(tag, attributes);

    public virtual void RemoveAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => RemoveAttribute<T1, T2>(null, null);

    public virtual void RemoveAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => Set.RemoveAttribute(tag, attribute);

    public virtual void RemoveAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => RemoveAttributes<T1, T2>(null, attributes);

    public virtual void RemoveAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => Set.RemoveAttributes(tag, attributes);

    public virtual bool ContainAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => GetAttribute<T1, T2>() != null;

    public virtual bool ContainAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => GetAttribute(tag, attribute) != null;

    public virtual bool ContainAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => ContainAttributes<T1, T2>(null, attributes);

    public virtual bool ContainAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => Set.ContainAttributes(tag, attributes);

    protected T GetTag<T>() where T : class, ITag => Set.GetTag<T>();

    protected bool ContainTag(ITag tag) => Set.ContainTag(tag);
}
