namespace Implementations.Items;

/// <summary>Items held by id, with events raised after each change (container id, item id, amount).</summary>
public interface IItemsContainer
{
    /// <summary>True once the container has received its dependencies; callers that may run earlier check it.</summary>
    bool IsConstructed { get; }

    event Action<string, string, int> OnItemAdded;

    event Action<string, string, int> OnItemRemoved;

    Item GetItem(string itemId);

    /// <summary>A new list of the held items.</summary>
    List<Item> GetItems();

    void AddItem(string itemId, int itemAmount, bool provideToDatabase);

    void AddItem(Item item, bool provideToDatabase);

    void RemoveItem(string itemId, int itemAmount, bool provideToDatabase);

    void RemoveItem(Item item, bool provideToDatabase);

    bool ContainsItem(string itemId);

    bool ContainsItem(string itemId, int itemAmount);

    bool ContainsItem(Item item);
}
