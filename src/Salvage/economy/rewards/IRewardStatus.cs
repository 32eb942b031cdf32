namespace Services.Rewards;

/// <summary>A report about a reward that a handler may give.</summary>
public interface IRewardStatus
{
}
