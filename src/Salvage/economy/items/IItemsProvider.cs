namespace Implementations.Items;

/// <summary>Gives items out of a container (a shop's stock, a factory's output).</summary>
public interface IItemsProvider
{
    List<Item> GetProvidedItems();

    bool TryProvide(string itemId, int itemAmount);

    bool TryProvide(string itemId, int itemAmount, bool provideToDatabase);

    bool TryProvide(Item item);
}
