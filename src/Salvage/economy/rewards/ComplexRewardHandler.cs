using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>
/// Hands every reward of a complex reward back to the rewards manager, in order, without waiting for
/// them; the answer is yes whatever they answer. An entry that is the complex reward itself is skipped,
/// or it would never end.
/// </summary>
public class ComplexRewardHandler : IRewardHandler
{
    private static readonly Task<bool> Received = Task.FromResult(true);
    private static readonly Task<bool> NotReceived = Task.FromResult(false);

    private RewardsManager _rewardsManager;

    public Type RewardType => typeof(ComplexReward);

    public void Construct(RewardsManager rewardsManager)
    {
        _rewardsManager = rewardsManager;
    }

    public void Initialize()
    {
    }

    public IRewardStatus GetRewardStatus(IReward reward)
    {
        return null;
    }

    public Task<bool> TryReceive(IReward reward)
    {
        if (reward is not ComplexReward complexReward)
            return NotReceived;
        // A snapshot: a sub-reward's handler may change what the list holds.
        foreach (var part in complexReward.Rewards.ToArray())
        {
            if (ReferenceEquals(part, complexReward))
                continue;
            _rewardsManager.TryReceive(part);
        }
        return Received;
    }
}
