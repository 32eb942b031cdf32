using Salvage.Platform.Container;
using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>
/// Builds the reward service over the authored handlers while installing, and injects the handlers'
/// dependencies once the container is built (the service initialises them before that).
/// </summary>
public sealed class RewardsServiceInstaller : IInstaller
{
    private List<IRewardHandler> _rewardHandlers = new();

    public RewardsServiceInstaller()
    {
    }

    public RewardsServiceInstaller(List<IRewardHandler> rewardHandlers)
    {
        _rewardHandlers = rewardHandlers ?? new List<IRewardHandler>();
    }

    public List<IRewardHandler> RewardHandlers => _rewardHandlers;

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterInstance<IRewardsService>(new RewardsService(_rewardHandlers)).AsSelf();
    }

    public void Construct(IObjectResolver objectResolver)
    {
        for (var i = 0; i < _rewardHandlers.Count; i++)
            if (_rewardHandlers[i] != null)
                objectResolver.Inject(_rewardHandlers[i]);
    }
}
