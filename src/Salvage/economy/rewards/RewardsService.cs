namespace Services.Rewards;

/// <summary>
/// Dispatches each reward to the handler of its class, or of the nearest registered class it derives
/// from. A reward nobody serves is not granted.
/// </summary>
public class RewardsService : IRewardsService
{
    private static readonly Task<bool> NotReceived = Task.FromResult(false);

    private readonly ClassHandlerMap<IRewardHandler> _rewardHandlers = new();
    private readonly List<IRewardHandler> _handlersInOrder = new();

    public RewardsService(IEnumerable<IRewardHandler> rewardHandlers)
    {
        if (rewardHandlers == null)
            return;
        foreach (var handler in rewardHandlers)
        {
            if (handler == null || !_rewardHandlers.Add(handler.RewardType, handler))
                continue;
            _handlersInOrder.Add(handler);
            handler.Initialize();
        }
    }

    /// <summary>The handlers the service took, in list order (a duplicate for one class is not among them).</summary>
    public IReadOnlyList<IRewardHandler> Handlers => _handlersInOrder;

    internal bool ServesDirectly(Type rewardType) => _rewardHandlers.ContainsDirectly(rewardType);

    public IRewardStatus GetRewardStatus(IReward reward)
    {
        return reward == null ? null : _rewardHandlers.Find(reward.GetType())?.GetRewardStatus(reward);
    }

    public Task<bool> TryReceive(IReward reward)
    {
        var handler = reward == null ? null : _rewardHandlers.Find(reward.GetType());
        return handler != null ? handler.TryReceive(reward) : NotReceived;
    }
}
