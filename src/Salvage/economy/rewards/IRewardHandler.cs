namespace Services.Rewards;

/// <summary>Grants rewards of one class.</summary>
public interface IRewardHandler
{
    Type RewardType { get; }

    /// <summary>Called when the service is built, before the handler's dependencies are injected.</summary>
    void Initialize();

    IRewardStatus GetRewardStatus(IReward reward);

    Task<bool> TryReceive(IReward reward);
}
