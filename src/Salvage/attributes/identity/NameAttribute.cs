/*
 * Carries a name as a string attribute whose equality and hash depend on the class alone, so
 * attributes holding different names compare equal.
 */
namespace Implementations.Fundamentals;

/// <summary>The display name of a definition.</summary>
public class NameAttribute : StringAttribute
{
    private static readonly int ClassHash = "NameAttribute".GetHashCode();

    public NameAttribute()
    {
    }

    public NameAttribute(string name) : base(name)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is NameAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
