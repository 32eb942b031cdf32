using System.Numerics;

namespace Salvage.Platform;

/// <summary>Draws a mesh at its object's transform, each part with the material in its slot.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Matrix4x4 GetPartToWorld(int partIndex) => Transform.LocalToWorldMatrix;

    protected internal override void OnEnable()
    {
        CheckMaterialSlots();
        RenderRegistry.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
