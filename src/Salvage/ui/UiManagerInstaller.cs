using Salvage.Platform;
using Implementations.Loading;
using Salvage.Platform.Container;

namespace Implementations.UI;

/// <summary>Registers the UI manager with its authored config, started with the game, and the loading screen it shows.</summary>
public sealed class UiManagerInstaller : IInstaller
{
    [NeedsValue]
    private UiConfig _uiConfig;

    public UiManagerInstaller()
    {
    }

    public UiManagerInstaller(UiConfig uiConfig) => _uiConfig = uiConfig;

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<UiManager>(Lifetime.Singleton).WithParameter("uiConfig", _uiConfig);
        // the loading manager shows its screen through this, without knowing the UI
        builder.Register<UiLoadingScreen>(Lifetime.Singleton).As<ILoadingScreen>();
    }
}
