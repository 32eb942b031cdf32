namespace Implementations.Fundamentals;

/// <summary>
/// The attribute-set algorithms shared by every host (plain objects, components, assets, scene instances).
/// A host keeps the two maps and its events; these methods change the maps and tell the host what to raise.
/// Look-ups allocate nothing once the tag is cached, so hot paths may call them every frame.
/// </summary>
internal static class AttributeSetOperations
{
    public static T GetTag<T>(Dictionary<ITag, List<IAttribute>> attributes, ref ITag[] tags)
        where T : class, ITag
    {
        // The cache is an array by tag class: hot paths ask every frame, and a second map look-up per
        // question is a pointer chase per unit.
        var slot = TagSlot<T>.Index;
        if (tags != null && slot < tags.Length && tags[slot] is T cached)
            return cached;
        foreach (var key in attributes.Keys)
        {
            if (key.GetType() != typeof(T))
                continue;
            if (tags == null || slot >= tags.Length)
                Array.Resize(ref tags, Math.Max(slot + 1, TagSlot.Count));
            tags[slot] = key;
            return (T)key;
        }
        // Not cached: until a tag of this class is a key, any fresh one is equal to it anyway.
        return Activator.CreateInstance<T>();
    }

    public static bool ContainTag(Dictionary<ITag, List<IAttribute>> attributes, ITag tag)
    {
        return tag != null && attributes.ContainsKey(tag);
    }

    public static T2 GetAttribute<T1, T2>(Dictionary<ITag, List<IAttribute>> attributes, ref ITag[] tags,
        T1 tag, T2 attribute)
        where T1 : class, ITag where T2 : class, IAttribute
    {
        ITag key = tag ?? GetTag<T1>(attributes, ref tags);
        return attributes.TryGetValue(key, out var list) ? Find(list, attribute) : null;
    }

    public static List<T2> GetAttributes<T1, T2>(Dictionary<ITag, List<IAttribute>> attributes, ref ITag[] tags,
        T1 tag, T2 attribute)
        where T1 : class, ITag where T2 : class, IAttribute
    {
        var result = new List<T2>();
        ITag key = tag ?? GetTag<T1>(attributes, ref tags);
        if (!attributes.TryGetValue(key, out var list))
            return result;
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (attribute == null)
            {
                if (element is T2 match)
                    result.Add(match);
            }
            // With an attribute given only its presence counts: the class asked for is T2 itself.
            else if (element != null && element.GetType() == typeof(T2))
            {
                result.Add((T2)element);
            }
        }
        return result;
    }

    /// <summary>
    /// Adds, or updates the stored attribute of the same exact class in place. Returns the object appended
    /// (the host raises its added event with it), or null when an existing one was updated.
    /// </summary>
    public static IAttribute AddAttribute<T1, T2>(Dictionary<ITag, List<IAttribute>> attributes, ref ITag[] tags,
        ref T1 tag, T2 attribute)
        where T1 : class, ITag where T2 : class, IAttribute
    {
        tag ??= GetTag<T1>(attributes, ref tags);
        attribute ??= Activator.CreateInstance<T2>();
        if (!attributes.TryGetValue(tag, out var list))
        {
            list = new List<IAttribute>();
            attributes.Add(tag, list);
        }
        var existing = Find(list, attribute);
        if (existing != null)
        {
            // The stored one keeps its identity and its subscribers; only its value follows.
            existing.SetInstance(attribute);
            return null;
        }
        var stored = attribute.GetInstance();
        list.Add(stored);
        return stored;
    }

    /// <summary>
    /// Removes the first stored attribute equal to the one given (or the first T2 when none is given).
    /// Returns the attribute the host raises its removed event with, or null when nothing was removed.
    /// </summary>
    public static IAttribute RemoveAttribute<T1, T2>(Dictionary<ITag, List<IAttribute>> attributes, ref ITag[] tags,
        ref T1 tag, T2 attribute)
        where T1 : class, ITag where T2 : class, IAttribute
    {
        tag ??= GetTag<T1>(attributes, ref tags);
        if (!attributes.TryGetValue(tag, out var list))
            return null;
        attribute ??= Find<T2>(list, null);
        if (attribute == null || Find(list, attribute) == null)
            return null;
        // An attribute with equality by class stands for the stored one; one with identity equality is
        // replaced by the stored element of its class.
        if (IndexOfEqual(list, attribute) < 0)
            attribute = Find(list, attribute);
        var index = IndexOfEqual(list, attribute);
        if (index < 0)
            return null;
        // The tag's list stays in the map even when it becomes empty.
        list.RemoveAt(index);
        return attribute;
    }

    public static bool ContainAttributes<T1, T2>(Dictionary<ITag, List<IAttribute>> attributes, ref ITag[] tags,
        T1 tag, IEnumerable<T2> sequence)
        where T1 : class, ITag where T2 : class, IAttribute
    {
        if (sequence == null)
            return false;
        foreach (var attribute in sequence)
            if (GetAttribute(attributes, ref tags, tag, attribute) == null)
                return false;
        return true;
    }

    /// <summary>With an attribute: the first element of exactly its class; without: the first instance of T2.</summary>
    private static T2 Find<T2>(List<IAttribute> list, T2 attribute) where T2 : class, IAttribute
    {
        if (attribute == null)
        {
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T2 match)
                    return match;
            return null;
        }
        var exactClass = attribute.GetType();
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element != null && element.GetType() == exactClass)
                return element as T2;
        }
        return null;
    }

    // Each stored element of the attribute's own class is asked whether it equals the attribute, in
    // list order. The class check matters: a value attribute equals every subclass instance too, and
    // removing a subclass attribute must not take a plain value stored before it.
    private static int IndexOfEqual(List<IAttribute> list, IAttribute attribute)
    {
        var exactClass = attribute.GetType();
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element != null && element.GetType() == exactClass && element.Equals(attribute))
                return i;
        }
        return -1;
    }
}

/// <summary>A small number per tag class, the index of its cached instance in a set's tag array.</summary>
internal static class TagSlot
{
    private static int _count;

    /// <summary>Slots handed out so far.</summary>
    public static int Count => Volatile.Read(ref _count);

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}

internal static class TagSlot<T> where T : class, ITag
{
    public static readonly int Index = TagSlot.Next();
}
