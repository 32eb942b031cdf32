using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Upgrades;

/// <summary>Registers the upgrade tracks owner with its authored config, started with the game.</summary>
public sealed class UpgradeManagerInstaller : IInstaller
{
    [NeedsValue]
    private UpgradeConfig _upgradeConfig;

    public UpgradeManagerInstaller()
    {
    }

    public UpgradeManagerInstaller(UpgradeConfig upgradeConfig)
    {
        _upgradeConfig = upgradeConfig;
    }

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<UpgradeManager>(Lifetime.Singleton).WithParameter("upgradeConfig", _upgradeConfig);
    }
}
