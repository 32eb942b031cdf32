using System.Text;
using Newtonsoft.Json;
using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>Several rewards granted together, in order.</summary>
public class ComplexReward : IReward
{
    [JsonProperty] private List<IReward> _rewards = new();

    public ComplexReward()
    {
    }

    public ComplexReward(List<IReward> rewards)
    {
        _rewards = rewards ?? new List<IReward>();
    }

    [JsonIgnore] public List<IReward> Rewards => _rewards;

    /// <summary>The texts of its rewards run together, without separator; itself is left out.</summary>
    public string GetText()
    {
        var text = new StringBuilder();
        foreach (var reward in _rewards)
        {
            if (ReferenceEquals(reward, this))
                continue;
            text.Append(RewardTexts.Of(reward));
        }
        return text.ToString();
    }
}
