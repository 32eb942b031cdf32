using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Levels;

/// <summary>Registers the levels owner with its authored config, started with the game.</summary>
public sealed class LevelsManagerInstaller : IInstaller
{
    [NeedsValue]
    private LevelsConfig _levelsConfig;

    public LevelsManagerInstaller()
    {
    }

    public LevelsManagerInstaller(LevelsConfig levelsConfig)
    {
        _levelsConfig = levelsConfig;
    }

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<LevelsManager>(Lifetime.Singleton).WithParameter("levelsConfig", _levelsConfig);
    }
}
