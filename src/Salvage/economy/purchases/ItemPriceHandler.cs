/*
 * Checks an item price against the amount held and pays it by removing that amount through the
 * inventories manager. TryPurchase makes its own amount check instead of calling CanPurchase, so a
 * change to the rule has to be made in both. Until Construct has supplied the manager, both answer
 * no.
 */
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;
using Services.Purchases;

namespace Implementations.Purchases;

/// <summary>Pays item prices from the base inventory, whole or not at all. Item prices report no status.</summary>
public class ItemPriceHandler : PriceHandler<ItemPrice>
{
    /// <summary>
    /// Finished tasks can be shared between calls, since the answer is known before TryPurchase
    /// returns.
    /// </summary>
    private static readonly Task<bool> Purchased = Task.FromResult(true);
    private static readonly Task<bool> NotPurchased = Task.FromResult(false);

    private InventoriesManager _inventoriesManager;

    public void Construct(InventoriesManager inventoriesManager)
    {
        _inventoriesManager = inventoriesManager;
    }

    public override void Initialize()
    {
    }

    public override IPriceStatus GetPriceStatus(IPrice price)
    {
        return null;
    }

    public override bool CanPurchase(IPrice price)
    {
        if (price is not ItemPrice itemPrice || _inventoriesManager == null)
            return false;
        var item = _inventoriesManager.GetItem(itemPrice.ItemDataId);
        return item != null && item.Amount >= itemPrice.Amount;
    }

    public override Task<bool> TryPurchase(IPrice price)
    {
        if (price is not ItemPrice itemPrice || _inventoriesManager == null)
            return NotPurchased;
        var amount = _inventoriesManager.GetItem(itemPrice.ItemDataId)?.GetAttribute<DynamicsTag, AmountAttribute>();
        // Checked before anything is removed: with 5 held, a price of 5 passes and one of 6 takes
        // nothing.
        if (amount == null || amount.Value < itemPrice.Amount)
            return NotPurchased;
        _inventoriesManager.RemoveItem(itemPrice.ItemDataId, itemPrice.Amount, true);
        return Purchased;
    }
}
