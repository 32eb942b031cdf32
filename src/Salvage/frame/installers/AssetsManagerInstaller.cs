using Implementations.Assets;
using Salvage.Platform.Container;

namespace Implementations.Frame;

/// <summary>
/// Registers the three providers under <see cref="IAssetsProvider"/> and the manager. The service routes
/// to the authored provider list of <see cref="AssetsServiceInstaller"/>, not to these registrations.
/// </summary>
public sealed class AssetsManagerInstaller : IInstaller
{
    public void Install(IContainerBuilder builder)
    {
        builder.Register<CatalogInstantiateProvider>(Lifetime.Scoped).As<IAssetsProvider>();
        builder.Register<CatalogLoadProvider>(Lifetime.Scoped).As<IAssetsProvider>();
        builder.Register<ObjectInstantiateProvider>(Lifetime.Scoped).As<IAssetsProvider>();
        builder.Register<AssetsManager>(Lifetime.Singleton);
    }
}
