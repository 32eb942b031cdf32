using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// The renderer whose material slots a material handler fills, on the live object that holds the attribute.
/// Any renderer will do, a skinned body included, so an armor's paint reaches the body it is worn on.
/// </summary>
public class RendererAttribute : ComponentReferenceAttribute<Renderer>
{
    private static readonly int ClassHash = "RendererAttribute".GetHashCode();

    public RendererAttribute()
    {
    }

    public RendererAttribute(Renderer value) : base(value)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is RendererAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
