/*
 * Holds the tag-to-attributes map and forwards the operations on it to an AttributeSet. Calls
 * reach that set through the Set property, which hands over the current map first, so the map may
 * be replaced between calls. Overloads without a tag pass null, which selects the default tag of
 * T1. Plural adds and removes come back from the set to the single operations here, so events are
 * raised per element.
 */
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

    // The operations, the tag cache and the events; it works on whatever map the field holds now. Made
    // on first use, because the content loader may build an object without running a constructor.
    private AttributeSet _set;

    protected Attributable()
    {
        _attributes = new Dictionary<ITag, List<IAttribute>>();
    }

    /// <summary>
    /// Handlers live in the AttributeSet, not in the map, so they survive a replaced map.
    /// </summary>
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

    /// <summary>
    /// The live map, not a copy: changes made directly to it raise no events.
    /// </summary>
    [JsonIgnore]
    public Dictionary<ITag, List<IAttribute>> Attributes => _attributes;

    /// <summary>
    /// Going straight to _set instead could work on a map that _attributes no longer holds.
    /// </summary>
    private AttributeSet Set => (_set ??= new AttributeSet(this)).Over(_attributes);

    public T2 GetAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => Set.GetAttribute<T1, T2>(null, null);

    public T2 GetAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => Set.GetAttribute(tag, attribute);

    public List<T2> GetAttributes<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => Set.GetAttributes<T1, T2>(null, null);

    /// <summary>
    /// Returns a new list. A non-null attribute narrows the result to elements whose class is
    /// exactly T2, whatever the argument's own class or value.
    /// </summary>
    public List<T2> GetAttributes<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => Set.GetAttributes(tag, attribute);

    public void AddAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => AddAttribute<T1, T2>(null, null);

    /// <summary>
    /// When the class is already stored, SetInstance updates that element and no event follows;
    /// otherwise the object from GetInstance is appended and announced.
    /// </summary>
    public void AddAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => Set.AddAttribute(tag, attribute);

    public void AddAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => AddAttributes<T1, T2>(null, attributes);

    public void AddAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => Set.AddAttributes(tag, attributes);

    public void RemoveAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => RemoveAttribute<T1, T2>(null, null);

    /// <summary>
    /// Takes out one element per call, so of two equal ones the second stays.
    /// </summary>
    public void RemoveAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => Set.RemoveAttribute(tag, attribute);

    public void RemoveAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => RemoveAttributes<T1, T2>(null, attributes);

    public void RemoveAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => Set.RemoveAttributes(tag, attributes);

    public bool ContainAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute => GetAttribute<T1, T2>() != null;

    /// <summary>
    /// Compares class, not value: a stored 5 answers true for a 9 of the same class.
    /// </summary>
    public bool ContainAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute => GetAttribute(tag, attribute) != null;

    public bool ContainAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => ContainAttributes<T1, T2>(null, attributes);

    /// <summary>
    /// An empty sequence gives true, a null one false.
    /// </summary>
    public bool ContainAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute => Set.ContainAttributes(tag, attributes);

    /// <summary>
    /// Without a stored key of class T this returns a fresh tag and leaves the map unchanged.
    /// </summary>
    protected T GetTag<T>() where T : class, ITag => Set.GetTag<T>();

    protected bool ContainTag(ITag tag) => Set.ContainTag(tag);
}
