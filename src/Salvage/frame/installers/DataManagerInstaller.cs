using Salvage.Platform.Container;

namespace Implementations.Frame;

/// <summary>Registers the shared data registry. It has no lifecycle, so as an entry point it is simply
/// created when the container is built.</summary>
public sealed class DataManagerInstaller : IInstaller
{
    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<DataManager>(Lifetime.Singleton);
    }
}
