/*
 * Registers CustomizationsManager as a singleton entry point and hands it the authored config.
 */
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Customizations;

public sealed class CustomizationsManagerInstaller : IInstaller
{
    [NeedsValue]
    private CustomizationsConfig _customizationsConfig;

    public CustomizationsManagerInstaller()
    {
    }

    public CustomizationsManagerInstaller(CustomizationsConfig customizationsConfig) => _customizationsConfig = customizationsConfig;

    public void Install(IContainerBuilder builder)
    {
        // The string must match the parameter name in CustomizationsManager.Construct, so rename
        // the two together.
        builder.RegisterEntryPoint<CustomizationsManager>(Lifetime.Singleton).WithParameter("customizationsConfig", _customizationsConfig);
    }
}
