/*
 * Forwards each call unchanged to the purchases service; Construct has to supply that service
 * first, or either call throws on a null reference.
 */
using Services.Purchases;

namespace Implementations.Purchases;

/// <summary>The game's front for purchases (upgrades are bought through it).</summary>
public class PurchasesManager
{
    private IPurchasesService _purchasesService;

    public void Construct(IPurchasesService purchasesService)
    {
        _purchasesService = purchasesService;
    }

    public IPriceStatus GetPriceStatus(IPrice price)
    {
        return _purchasesService.GetPriceStatus(price);
    }

    public Task<bool> TryPurchase(IPrice price)
    {
        return _purchasesService.TryPurchase(price);
    }
}
