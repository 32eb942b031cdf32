namespace Implementations.Fundamentals;

/// <summary>
/// A flag. SetValue always raises, even with the current value, so it can be used as a "poke";
/// SetInstance only changes (and raises) when the value differs.
/// </summary>
public class BoolAttribute : ValueAttribute<BoolAttribute, bool>
{
    private static readonly int ClassHash = "BoolAttribute".GetHashCode();

    public BoolAttribute()
    {
    }

    /// <summary>Builds an attribute holding this flag without raising anything.</summary>
    public BoolAttribute(bool value) : base(value)
    {
    }

    public override void SetInstance(IAttribute attribute)
    {
        if (attribute is BoolAttribute other && other._value != _value)
            SetValue(other._value);
    }

    protected override bool IsUnchanged(bool value)
    {
        return false;
    }

    public override bool Equals(object obj)
    {
        return obj is BoolAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
