namespace Implementations.Fundamentals;

/// <summary>The text id of a definition or stack. A fresh one holds the empty text, never null.</summary>
public class IdAttribute : StringAttribute
{
    private static readonly int ClassHash = "IdAttribute".GetHashCode();

    public IdAttribute() : base(string.Empty)
    {
    }

    public IdAttribute(string id) : base(id)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is IdAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
