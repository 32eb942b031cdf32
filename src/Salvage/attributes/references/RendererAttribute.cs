using Salvage.Platform;

namespace Implementations.Fundamentals
{
    /// <summary>The renderer whose material slots a material handler fills, on the live object that holds the attribute.</summary>
    public class RendererAttribute : ComponentReferenceAttribute<MeshRenderer>
    {
        private static readonly int ClassHash = "RendererAttribute".GetHashCode();

        public RendererAttribute()
        {
        }

        public RendererAttribute(MeshRenderer value) : base(value)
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
}
