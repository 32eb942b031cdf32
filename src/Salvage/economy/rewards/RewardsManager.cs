using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>The game's front for rewards (quests hand theirs to it when they complete).</summary>
public class RewardsManager
{
    private IRewardsService _rewardsService;

    public void Construct(IRewardsService rewardsService)
    {
        _rewardsService = rewardsService;
    }

    public IRewardStatus GetRewardStatus(IReward reward)
    {
        return _rewardsService.GetRewardStatus(reward);
    }

    public Task<bool> TryReceive(IReward reward)
    {
        return _rewardsService.TryReceive(reward);
    }
}
