using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>The transform of the live object that holds the attribute (for example a muzzle or a hand).</summary>
public class TransformAttribute : ComponentReferenceAttribute<Transform>
{
    private static readonly int ClassHash = "TransformAttribute".GetHashCode();

    public TransformAttribute()
    {
    }

    public TransformAttribute(Transform value) : base(value)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is TransformAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
