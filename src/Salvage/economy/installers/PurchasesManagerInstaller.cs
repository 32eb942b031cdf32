using Salvage.Platform.Container;

namespace Implementations.Purchases;

/// <summary>Registers the game's purchase front; it is made when something first needs it.</summary>
public sealed class PurchasesManagerInstaller : IInstaller
{
    public void Install(IContainerBuilder builder)
    {
        builder.Register<PurchasesManager>(Lifetime.Singleton);
    }
}
