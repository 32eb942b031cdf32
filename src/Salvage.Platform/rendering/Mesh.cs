using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The primitive shapes meshes are made of. Sizes are full extents: a box is Size wide, high and deep;
/// a sphere is an ellipsoid of diameters Size; a cylinder or capsule stands along Y, Size.Y tall (caps
/// included) with diameters Size.X and Size.Z; a plane lies in XZ facing +Y and ignores Size.Y.
/// </summary>
public enum PrimitiveKind { Box, Sphere, Capsule, Cylinder, Plane }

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

/// <summary>A shape to draw: one primitive, or a list of primitive parts (a body made of limbs, a prop of pieces).</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";

    public List<MeshPart> Parts { get; set; } = new();

    public static Mesh Primitive(PrimitiveKind kind, Vector3 size, string name = null)
    {
        var mesh = new Mesh { Name = name ?? kind.ToString() };
        mesh.Parts.Add(new MeshPart(kind, size));
        return mesh;
    }

    public static Mesh Box(Vector3 size) => Primitive(PrimitiveKind.Box, size);

    public static Mesh Sphere(float diameter) => Primitive(PrimitiveKind.Sphere, new Vector3(diameter));

    public static Mesh Capsule(float diameter, float height) => Primitive(PrimitiveKind.Capsule, new Vector3(diameter, height, diameter));

    public static Mesh Cylinder(float diameter, float height) => Primitive(PrimitiveKind.Cylinder, new Vector3(diameter, height, diameter));

    public static Mesh Plane(float width, float depth) => Primitive(PrimitiveKind.Plane, new Vector3(width, 0f, depth));

    public override string ToString() => Name;
}
