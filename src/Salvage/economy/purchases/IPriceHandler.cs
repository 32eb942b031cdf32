namespace Services.Purchases;

/// <summary>Pays prices of one class.</summary>
public interface IPriceHandler
{
    Type PriceType { get; }

    /// <summary>Called when the service is built, before the handler's dependencies are injected.</summary>
    void Initialize();

    IPriceStatus GetPriceStatus(IPrice price);

    /// <summary>Deferred so that a handler may answer later; nothing is paid on false.</summary>
    Task<bool> TryPurchase(IPrice price);
}
