namespace Implementations.Fundamentals;

/// <summary>
/// A set of attributes grouped under tags. A null tag argument means the default tag of class T1; a null
/// attribute argument means "any T2" in look-ups and "a new default T2" in additions. A given attribute
/// argument matches stored attributes of exactly its class; a null one matches every instance of T2.
/// </summary>
public interface IAttributable
{
    /// <summary>Raised after an attribute has been appended (not when an existing one is updated in place).</summary>
    event Action<ITag, IAttribute> OnAttributeAdded;

    /// <summary>Raised after an attribute has been removed from its tag's list.</summary>
    event Action<ITag, IAttribute> OnAttributeRemoved;

    /// <summary>The tag -> ordered attribute list map itself (tags stay once added).</summary>
    Dictionary<ITag, List<IAttribute>> Attributes { get; }

    T2 GetAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute;

    T2 GetAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute;

    List<T2> GetAttributes<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute;

    List<T2> GetAttributes<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute;

    void AddAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute;

    void AddAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute;

    void AddAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute;

    void AddAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute;

    void RemoveAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute;

    void RemoveAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute;

    void RemoveAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute;

    void RemoveAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute;

    bool ContainAttribute<T1, T2>() where T1 : class, ITag where T2 : class, IAttribute;

    bool ContainAttribute<T1, T2>(T1 tag, T2 attribute) where T1 : class, ITag where T2 : class, IAttribute;

    bool ContainAttributes<T1, T2>(IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute;

    bool ContainAttributes<T1, T2>(T1 tag, IEnumerable<T2> attributes) where T1 : class, ITag where T2 : class, IAttribute;
}
