using Implementations.Fundamentals;

namespace Implementations.Items;

/// <summary>A text that is a fresh random GUID from birth and never changes.</summary>
public class UniqueIdAttribute : StringAttribute
{
    private static readonly int ClassHash = "UniqueIdAttribute".GetHashCode();

    public UniqueIdAttribute() : base(Guid.NewGuid().ToString("D"))
    {
    }

    public override void SetValue(string value)
    {
        // The identity of its holder: nothing may overwrite it, not even a copy.
    }

    public override bool Equals(object obj)
    {
        return obj is UniqueIdAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
