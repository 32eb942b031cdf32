/*
 * Satisfied while the fed-in value sorts strictly below the threshold; equality fails.
 */
namespace Implementations.Conditions;

public class SmallerCondition<T> : ValueCondition<T> where T : IComparable<T>
{
    public override bool IsSatisfying() => Compare() < 0;

    public override Condition CopyInstance() => CopyValuesTo(new SmallerCondition<T>());
}
