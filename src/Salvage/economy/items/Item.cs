using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Items;

/// <summary>
/// A stack of one item: the IdAttribute under StaticsTag (absent when made from a definition without an
/// id) and the AmountAttribute under DynamicsTag. Saved in the attributable form, nothing else.
/// </summary>
public class Item : Attributable
{
    public Item() : this(string.Empty, 0)
    {
    }

    public Item(string id) : this(id, 0)
    {
    }

    public Item(int amount) : this(string.Empty, amount)
    {
    }

    public Item(string id, int amount)
    {
        AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id));
        AddAmount(amount);
    }

    public Item(IData data) : this(data, 0)
    {
    }

    /// <summary>Only the id is taken from the definition; its other attributes stay with it.</summary>
    public Item(IData data, int amount)
    {
        CopyIdOf(data as IAttributable);
        AddAmount(amount);
    }

    public Item(Item item, int amount)
    {
        CopyIdOf(item);
        AddAmount(amount);
    }

    /// <summary>The id, or the empty text when the stack has no id attribute.</summary>
    [JsonIgnore] public string Id => GetAttribute<StaticsTag, IdAttribute>()?.Value ?? string.Empty;

    /// <summary>The amount, or 0 when the stack has no amount attribute.</summary>
    [JsonIgnore] public int Amount => GetAttribute<DynamicsTag, AmountAttribute>()?.Value ?? 0;

    private void CopyIdOf(IAttributable source)
    {
        var id = source?.GetAttribute<StaticsTag, IdAttribute>();
        if (id != null)
            AddAttribute<StaticsTag, IdAttribute>(null, (IdAttribute)id.CopyInstance());
    }

    internal void AddAmount(int amount)
    {
        AddAttribute<DynamicsTag, AmountAttribute>(null, new AmountAttribute(amount, int.MinValue, int.MaxValue));
    }
}
