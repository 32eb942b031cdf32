using Implementations.Loading;
using Salvage.Platform.Container;

namespace Implementations.Frame;

/// <summary>Registers the loading manager as an entry point with its authored config.</summary>
public sealed class LoadingManagerInstaller : IInstaller
{
    // authored under this exact name, without the underscore of the other installers
    private LoadingConfig LoadingConfig;

    public LoadingManagerInstaller()
    {
    }

    public LoadingManagerInstaller(LoadingConfig loadingConfig) => LoadingConfig = loadingConfig;

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<LoadingManager>(Lifetime.Singleton).WithParameter("loadingConfig", LoadingConfig);
    }
}
