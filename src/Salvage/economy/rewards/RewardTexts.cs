using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>The text form of any reward the game defines (empty for others).</summary>
public static class RewardTexts
{
    public static string Of(IReward reward)
    {
        return reward switch
        {
            TokenReward token => token.GetText(),
            ItemReward item => item.GetText(),
            ExperienceReward experience => experience.GetText(),
            ComplexReward complex => complex.GetText(),
            _ => string.Empty,
        };
    }
}
