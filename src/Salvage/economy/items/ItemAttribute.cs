using Implementations.Fundamentals;

namespace Implementations.Items;

/// <summary>
/// The id of an item another definition refers to, e.g. the item a character drops. Compared by identity,
/// not by class like the value attributes. The same non-empty id raises nothing; anything over an empty
/// id always notifies.
/// </summary>
public class ItemAttribute : ValueAttribute<ItemAttribute, string>
{
    public ItemAttribute()
    {
    }

    public ItemAttribute(string value) : base(value)
    {
    }

    protected override bool IsUnchanged(string value)
    {
        return IsSameText(_value, value);
    }
}
