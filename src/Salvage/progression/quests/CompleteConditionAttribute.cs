using Implementations.Conditions;
using Implementations.Fundamentals;

namespace Implementations.Quests;

/// <summary>The condition that completes a quest. A copy holds its own copy of the condition.</summary>
public class CompleteConditionAttribute : ConditionAttribute
{
    private static readonly int ClassHash = "CompleteConditionAttribute".GetHashCode();

    public CompleteConditionAttribute()
    {
    }

    public CompleteConditionAttribute(Condition value) : base(value)
    {
    }

    public override IAttribute CopyInstance()
    {
        return new CompleteConditionAttribute(_value?.CopyInstance());
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
