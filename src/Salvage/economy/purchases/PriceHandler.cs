namespace Services.Purchases;

/// <summary>The base of a handler for prices of class T (and, through the service's look-up, its subclasses).</summary>
public abstract class PriceHandler<T> : IPriceHandler where T : IPrice
{
    public Type PriceType => typeof(T);

    public abstract void Initialize();

    public abstract IPriceStatus GetPriceStatus(IPrice price);

    public abstract bool CanPurchase(IPrice price);

    public abstract Task<bool> TryPurchase(IPrice price);
}
