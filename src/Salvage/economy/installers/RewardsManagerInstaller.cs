using Salvage.Platform.Container;

namespace Implementations.Rewards;

/// <summary>Registers the game's reward front; it is made when something first needs it.</summary>
public sealed class RewardsManagerInstaller : IInstaller
{
    public void Install(IContainerBuilder builder)
    {
        builder.Register<RewardsManager>(Lifetime.Singleton);
    }
}
