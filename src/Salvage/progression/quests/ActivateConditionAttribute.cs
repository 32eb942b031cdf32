using Implementations.Conditions;
using Implementations.Fundamentals;

namespace Implementations.Quests;

/// <summary>The condition that activates a quest. A copy holds its own copy of the condition.</summary>
public class ActivateConditionAttribute : ConditionAttribute
{
    private static readonly int ClassHash = "ActivateConditionAttribute".GetHashCode();

    public ActivateConditionAttribute()
    {
    }

    public ActivateConditionAttribute(Condition value) : base(value)
    {
    }

    public override IAttribute CopyInstance()
    {
        return new ActivateConditionAttribute(_value?.CopyInstance());
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
