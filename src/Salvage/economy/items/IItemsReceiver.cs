namespace Implementations.Items;

/// <summary>Takes items into a container, as much of them as its filter lets through.</summary>
public interface IItemsReceiver
{
    List<Item> GetReceivedItems(List<string> itemsIds, List<int> itemsAmounts);

    List<Item> GetReceivedItems(List<Item> items);

    void Receive(string itemId, int amount);

    void Receive(string itemId, int amount, bool provideToDatabase);

    void Receive(List<Item> items);
}
