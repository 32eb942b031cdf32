namespace Implementations.Items;

/// <summary>The smallest container face: no events, no save flag.</summary>
public interface IItemContainer
{
    Item GetItem(string id);

    void AddItem(string itemId, int itemAmount);

    void RemoveItem(string itemId, int itemAmount);

    bool ContainsItem(string itemId);

    bool ContainsItem(string itemId, int itemAmount);
}
