using System.Globalization;
using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>Experience points. No handler grants them.</summary>
public class ExperienceReward : IReward
{
    public float Value;

    public ExperienceReward()
    {
    }

    public ExperienceReward(float value)
    {
        Value = value;
    }

    public string GetText()
    {
        // The same digits on every device, whatever its language.
        return Value.ToString(CultureInfo.InvariantCulture);
    }
}
