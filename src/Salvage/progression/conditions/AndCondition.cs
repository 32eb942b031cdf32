namespace Implementations.Conditions;

/// <summary>Satisfied when every child is; with no children it reports true once initialized.</summary>
public class AndCondition : CompositeCondition
{
    public AndCondition()
    {
    }

    public AndCondition(params Condition[] conditions) : base(conditions)
    {
    }

    public override bool IsSatisfying()
    {
        if (!_initialized)
            return false;
        for (var i = 0; i < _conditions.Count; i++)
            if (_conditions[i] == null || !_conditions[i].IsSatisfying())
                return false;
        return true;
    }

    public override Condition CopyInstance() => CopyChildrenTo(new AndCondition());
}
