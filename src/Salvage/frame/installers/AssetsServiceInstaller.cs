using Implementations.Assets;
using Salvage.Platform.Container;

namespace Implementations.Frame;

/// <summary>Registers an asset service over the authored provider list, as <see cref="IAssetsService"/> only.</summary>
public sealed class AssetsServiceInstaller : IInstaller
{
    private List<IAssetsProvider> _assetsProviders = new();

    public AssetsServiceInstaller()
    {
    }

    public AssetsServiceInstaller(List<IAssetsProvider> assetsProviders) => _assetsProviders = assetsProviders ?? new List<IAssetsProvider>();

    public List<IAssetsProvider> AssetsProviders => _assetsProviders;

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterInstance<IAssetsService>(new AssetsService(_assetsProviders));
    }

    // Runs after the build; the providers are first used by scene objects and level loading, later.
    public void Construct(IObjectResolver objectResolver)
    {
        for (int i = 0; i < _assetsProviders.Count; i++)
            objectResolver.Inject(_assetsProviders[i]);
    }
}
