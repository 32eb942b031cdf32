namespace Implementations.Fundamentals;

/// <summary>
/// A text. Setting the same non-empty text raises nothing; setting any text over a null or empty one
/// always stores and raises (so an empty text set again still notifies).
/// </summary>
public class StringAttribute : ValueAttribute<StringAttribute, string>
{
    private static readonly int ClassHash = "StringAttribute".GetHashCode();

    public StringAttribute()
    {
    }

    /// <summary>Builds an attribute holding this text without raising anything.</summary>
    public StringAttribute(string value) : base(value)
    {
    }

    protected override bool IsUnchanged(string value)
    {
        return IsSameText(_value, value);
    }

    public override bool Equals(object obj)
    {
        return obj is StringAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
