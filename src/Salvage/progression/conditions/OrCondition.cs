/*
 * Evaluates the children afresh on each call; the base class calls it whenever a child it listens
 * to raises OnSatisfied.
 */
namespace Implementations.Conditions;

/// <summary>Satisfied when any child is; with no children it never is.</summary>
public class OrCondition : CompositeCondition
{
    public OrCondition()
    {
    }

    public OrCondition(params Condition[] conditions) : base(conditions)
    {
    }

    public override bool IsSatisfying()
    {
        if (!_initialized)
            return false;
        // Null children are skipped here, whereas in AndCondition a null child makes the result
        // false.
        for (var i = 0; i < _conditions.Count; i++)
            if (_conditions[i] != null && _conditions[i].IsSatisfying())
                return true;
        return false;
    }

    public override Condition CopyInstance() => CopyChildrenTo(new OrCondition());
}
