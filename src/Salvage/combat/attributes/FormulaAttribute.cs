using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// The formula that scales a character's units by level. Every holder shares the one authored formula:
/// the instance and the copy are this attribute itself, and two of them are equal only when they are the
/// same object.
/// </summary>
public class FormulaAttribute : IAttribute
{
    // Authored on the character data.
    protected Formula _formula;

    public FormulaAttribute()
    {
    }

    public event Action<IAttribute> OnChanged;

    public Formula Formula => _formula;

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
        if (attribute is not FormulaAttribute other)
            return;
        _formula = other._formula;
        OnChanged?.Invoke(this);
    }

    public IAttribute CopyInstance()
    {
        return this;
    }
}
