namespace Implementations.Rewards;

/// <summary>Listed by authors but grants nothing: item rewards are shown, not received.</summary>
public class ItemRewardHandler
{
}
