using Implementations.Fundamentals;
using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>A reward carried by any attributable (a quest's reward). Copies share the reward object.</summary>
public class RewardAttribute : IAttribute
{
    public IReward Value;

    public RewardAttribute()
    {
    }

    public RewardAttribute(IReward value)
    {
        Value = value;
    }

    public event Action<IAttribute> OnChanged;

    public IAttribute GetInstance()
    {
        return this;
    }

    /// <summary>Notifies every time, even when the reward is the one already held.</summary>
    public void SetInstance(IAttribute attribute)
    {
        if (attribute is not RewardAttribute other)
            return;
        Value = other.Value;
        OnChanged?.Invoke(this);
    }

    public IAttribute CopyInstance()
    {
        var copy = new RewardAttribute();
        copy.SetInstance(this);
        return copy;
    }
}
