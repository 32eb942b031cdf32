using Salvage.Platform.Container;
using Services.Purchases;

namespace Implementations.Purchases;

/// <summary>
/// Builds the purchase service over the authored handlers while installing, and injects the handlers'
/// dependencies once the container is built (the service initialises them before that, so a handler's
/// Initialize must not use its dependencies).
/// </summary>
public sealed class PurchasesServiceInstaller : IInstaller
{
    private List<IPriceHandler> _priceHandlers = new();

    public PurchasesServiceInstaller()
    {
    }

    public PurchasesServiceInstaller(List<IPriceHandler> priceHandlers)
    {
        _priceHandlers = priceHandlers ?? new List<IPriceHandler>();
    }

    public List<IPriceHandler> PriceHandlers => _priceHandlers;

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterInstance<IPurchasesService>(new PurchasesService(_priceHandlers)).AsSelf();
    }

    public void Construct(IObjectResolver objectResolver)
    {
        for (var i = 0; i < _priceHandlers.Count; i++)
            if (_priceHandlers[i] != null)
                objectResolver.Inject(_priceHandlers[i]);
    }
}
