using Salvage.Platform;

namespace Implementations.Customizations;

/// <summary>Put on a shown customization view: tells its owner when the view is being destroyed.</summary>
public sealed class CustomizationViewLink : Component
{
    internal Action OnViewDestroyed;

    protected override void OnDestroy()
    {
        var handler = OnViewDestroyed;
        OnViewDestroyed = null;
        handler?.Invoke();
    }
}
