namespace Services.Purchases;

/// <summary>Hands each price to the handler of its class.</summary>
public interface IPurchasesService
{
    IPriceStatus GetPriceStatus(IPrice price);

    Task<bool> TryPurchase(IPrice price);
}
