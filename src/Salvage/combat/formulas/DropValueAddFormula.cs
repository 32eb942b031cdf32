using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// The old single drop formula, kept so that older character data still loads; it refuses to run. Its
/// work is done by the separate drop-size, min-drop and max-drop formulas.
/// </summary>
public class DropValueAddFormula : Formula
{
    // Authored; no longer read.
    protected int _minIncreaseValue;
    protected int _maxIncreaseValue;
    protected int _dropSizeIncreaseValue;

    public override IAttributable Calculate(IAttributable attributable)
    {
        throw new NotSupportedException("Legacy realization! Check DropSizeAddFormula, MinDropValueAddFormula, MaxDropValueAddFormula");
    }
}
