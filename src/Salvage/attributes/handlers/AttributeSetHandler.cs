namespace Implementations.Fundamentals;

/// <summary>
/// Base of the gameplay handlers that react to attributes being added to and removed from their attribute
/// set (aim, shoot, reload, angry, death, drop, ...). On enable it caches what the handler reads (only what
/// is not cached yet) and then subscribes; on disable it unsubscribes, so events raised meanwhile are missed
/// for good. Attributes already present at enable are not replayed. The reactions run inside the call that
/// changed the set, in the order the handlers were enabled, whether the handler is active or not.
/// </summary>
public abstract class AttributeSetHandler : AttributeHandler
{
    private readonly Action<ITag, IAttribute> _addedReaction;
    private readonly Action<ITag, IAttribute> _removedReaction;

    // The set the reactions are subscribed to, so a disable unsubscribes from the same one.
    private IAttributable _subscribed;

    protected AttributeSetHandler()
    {
        _addedReaction = OnAttributeAddedHandler;
        _removedReaction = OnAttributeRemovedHandler;
    }

    /// <summary>Looks up the attributes the handler reads; leave cached ones as they are.</summary>
    protected virtual void CacheAttributes()
    {
    }

    protected virtual void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
    }

    protected virtual void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
    }

    /// <summary>True when the tag is a TTag and the attribute a TAttribute; null arguments never match.</summary>
    protected static bool Matches<TTag, TAttribute>(ITag tag, IAttribute attribute, out TAttribute match)
        where TTag : class, ITag where TAttribute : class, IAttribute
    {
        match = tag is TTag ? attribute as TAttribute : null;
        return match != null;
    }

    protected override void OnEnable()
    {
        CacheAttributes();
        if (_attributable == null || _subscribed != null)
            return;
        _subscribed = _attributable;
        _subscribed.OnAttributeAdded += _addedReaction;
        _subscribed.OnAttributeRemoved += _removedReaction;
    }

    protected override void OnDisable()
    {
        if (_subscribed == null)
            return;
        _subscribed.OnAttributeAdded -= _addedReaction;
        _subscribed.OnAttributeRemoved -= _removedReaction;
        _subscribed = null;
    }
}
