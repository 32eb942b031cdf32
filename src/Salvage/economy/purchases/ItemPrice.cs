using Services.Purchases;

namespace Implementations.Purchases;

/// <summary>A price in items, paid from the base inventory.</summary>
public class ItemPrice : IPrice
{
    public string ItemDataId;
    public int Amount;

    public ItemPrice()
    {
    }

    public ItemPrice(string itemDataId, int amount)
    {
        ItemDataId = itemDataId;
        Amount = amount;
    }
}
