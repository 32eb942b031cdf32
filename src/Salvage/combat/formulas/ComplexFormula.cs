using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Runs its formulas in list order, each over the same set (results are not chained).</summary>
public class ComplexFormula : Formula
{
    // Authored, in order.
    protected List<Formula> _formulas = new();

    public override IAttributable Calculate(IAttributable attributable)
    {
        if (_formulas == null)
            return attributable;
        foreach (var formula in _formulas)
            formula?.Calculate(attributable);
        return attributable;
    }
}
