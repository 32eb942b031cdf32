/*
 * Satisfied while the fed-in value sorts below the threshold or equals it.
 */
namespace Implementations.Conditions;

public class SmallerOrEqualCondition<T> : ValueCondition<T> where T : IComparable<T>
{
    public override bool IsSatisfying() => Compare() <= 0;

    public override Condition CopyInstance() => CopyValuesTo(new SmallerOrEqualCondition<T>());
}
