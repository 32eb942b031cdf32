using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// The skinned body renderer whose mesh a skinned-mesh handler swaps (armor), on the live object that holds
/// the attribute. Being a renderer attribute, a material handler of the same tag fills its slots too.
/// </summary>
public class SkinnedRendererAttribute : RendererAttribute
{
    private static readonly int ClassHash = "SkinnedRendererAttribute".GetHashCode();

    public SkinnedRendererAttribute()
    {
    }

    public SkinnedRendererAttribute(SkinnedMeshRenderer value) : base(value)
    {
    }

    /// <summary>The skinned renderer, or null once it has been destroyed.</summary>
    [JsonIgnore] public new SkinnedMeshRenderer Value => base.Value as SkinnedMeshRenderer;

    public override bool Equals(object obj)
    {
        return obj is SkinnedRendererAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
