using Implementations.Tokens;
using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>
/// Grants one unit of the reward's token. The answer is yes even for an id the tokens config does not
/// list, which the tokens manager ignores.
/// </summary>
public class TokenRewardHandler : IRewardHandler
{
    private static readonly Task<bool> Received = Task.FromResult(true);
    private static readonly Task<bool> NotReceived = Task.FromResult(false);

    private TokensManager _tokensManager;

    public Type RewardType => typeof(TokenReward);

    public void Construct(TokensManager tokensManager)
    {
        _tokensManager = tokensManager;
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
        if (reward is not TokenReward tokenReward)
            return NotReceived;
        _tokensManager.RegisterToken(tokenReward.TokenId, 1);
        return Received;
    }
}
