using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Items;

/// <summary>Registers the item definitions registry with its authored config, started with the game.</summary>
public sealed class ItemsManagerInstaller : IInstaller
{
    [NeedsValue]
    private ItemsConfig _itemsConfig;

    public ItemsManagerInstaller()
    {
    }

    public ItemsManagerInstaller(ItemsConfig itemsConfig)
    {
        _itemsConfig = itemsConfig;
    }

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<ItemsManager>(Lifetime.Singleton).WithParameter("itemsConfig", _itemsConfig);
    }
}
