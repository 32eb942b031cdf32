using Implementations.Fundamentals;

namespace Implementations.Characters;

/// <summary>Names the character definition a unit is made from. The same non-empty id again changes nothing; anything else is stored and announced.</summary>
public class CharacterAttribute : ValueAttribute<CharacterAttribute, string>
{
    private static readonly int ClassHash = "CharacterAttribute".GetHashCode();

    public CharacterAttribute()
    {
    }

    public CharacterAttribute(string value) : base(value)
    {
    }

    /// <summary>The same as SetValue.</summary>
    public void UpdateValue(string value)
    {
        SetValue(value);
    }

    protected override bool IsUnchanged(string value)
    {
        return IsSameText(_value, value);
    }

    public override bool Equals(object obj)
    {
        return obj is CharacterAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
