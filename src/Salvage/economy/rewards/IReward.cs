namespace Services.Rewards;

/// <summary>What the player receives; each class of reward is granted by the handler registered for it.</summary>
public interface IReward
{
}
