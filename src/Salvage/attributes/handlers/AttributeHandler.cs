namespace Implementations.Fundamentals;

/// <summary>A handler that serves one attribute set, usually the unit, device or item instance of its own object.</summary>
public abstract class AttributeHandler : AbstractHandler
{
    // Authored.
    protected IAttributable _attributable;

    public IAttributable Attributable => _attributable;

    /// <summary>The first attribute under the tag's list that is a T (subclasses included), or null.</summary>
    protected T FindAttribute<T>(ITag tag) where T : class, IAttribute
    {
        if (_attributable == null || tag == null)
            return null;
        return _attributable.GetAttribute<ITag, T>(tag, null);
    }
}
