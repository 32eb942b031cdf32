namespace Services.Purchases;

/// <summary>
/// Dispatches each price to the handler of its class, or of the nearest registered class it derives
/// from. A price nobody serves has no status and cannot be bought.
/// </summary>
public class PurchasesService : IPurchasesService
{
    private static readonly Task<bool> NotPurchased = Task.FromResult(false);

    private readonly ClassHandlerMap<IPriceHandler> _priceHandlers = new();
    private readonly List<IPriceHandler> _handlersInOrder = new();

    public PurchasesService(IEnumerable<IPriceHandler> priceHandlers)
    {
        if (priceHandlers == null)
            return;
        foreach (var handler in priceHandlers)
        {
            if (handler == null || !_priceHandlers.Add(handler.PriceType, handler))
                continue;
            _handlersInOrder.Add(handler);
            handler.Initialize();
        }
    }

    /// <summary>The handlers the service took, in list order (a duplicate for one class is not among them).</summary>
    public IReadOnlyList<IPriceHandler> Handlers => _handlersInOrder;

    internal bool ServesDirectly(Type priceType) => _priceHandlers.ContainsDirectly(priceType);

    public IPriceStatus GetPriceStatus(IPrice price)
    {
        return price == null ? null : _priceHandlers.Find(price.GetType())?.GetPriceStatus(price);
    }

    public Task<bool> TryPurchase(IPrice price)
    {
        var handler = price == null ? null : _priceHandlers.Find(price.GetType());
        return handler != null ? handler.TryPurchase(price) : NotPurchased;
    }
}
