using System.Numerics;

namespace Salvage.Platform;

/// <summary>One primitive of a mesh, placed in the mesh's space, drawn with the renderer's material in its slot.</summary>
public sealed class MeshPart
{
    public PrimitiveKind Primitive { get; set; } = PrimitiveKind.Box;

    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Index into the renderer's material list.</summary>
    public int MaterialSlot { get; set; }

    /// <summary>
    /// The bone this part hangs from in a skinned renderer: a path of names below its root bone
    /// ("Spine/Chest/Head"), or a single name found anywhere below it; empty for the root bone itself.
    /// Plain mesh renderers ignore it.
    /// </summary>
    public string Bone { get; set; } = "";

    public MeshPart() { }

    public MeshPart(PrimitiveKind primitive, Vector3 size, Vector3 localPosition = default, Quaternion? localRotation = null, int materialSlot = 0)
    {
        Primitive = primitive;
        Size = size;
        LocalPosition = localPosition;
        LocalRotation = localRotation ?? Quaternion.Identity;
        MaterialSlot = materialSlot;
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y, as everywhere).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }
}
