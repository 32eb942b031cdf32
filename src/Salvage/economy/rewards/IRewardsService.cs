namespace Services.Rewards;

/// <summary>Hands each reward to the handler of its class.</summary>
public interface IRewardsService
{
    IRewardStatus GetRewardStatus(IReward reward);

    Task<bool> TryReceive(IReward reward);
}
