/*
 * Carries a config from construction or authoring to the singleton entry point, so the field must
 * be filled before Install reads it.
 */
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Inventories;

/// <summary>Registers the inventories owner with its authored config, started with the game.</summary>
public sealed class InventoriesManagerInstaller : IInstaller
{
    [NeedsValue]
    private InventoriesConfig _inventoriesConfig;

    public InventoriesManagerInstaller()
    {
    }

    public InventoriesManagerInstaller(InventoriesConfig inventoriesConfig)
    {
        _inventoriesConfig = inventoriesConfig;
    }

    public void Install(IContainerBuilder builder)
    {
        // The config is bound by parameter name, so renaming that parameter in InventoriesManager
        // means changing this string too.
        builder.RegisterEntryPoint<InventoriesManager>(Lifetime.Singleton).WithParameter("inventoriesConfig", _inventoriesConfig);
    }
}
