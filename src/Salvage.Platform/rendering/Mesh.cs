/*
 * Describes a shape as a list of primitive parts; the shape factories go through Primitive, which
 * returns a new one-part mesh whose Parts can then be extended.
 */
using System.Numerics;

namespace Salvage.Platform;

/// <summary>A shape to draw: one primitive, or a list of primitive parts (a body made of limbs, a prop of pieces).</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";

    public List<MeshPart> Parts { get; set; } = new();

    public static Mesh Primitive(PrimitiveKind kind, Vector3 size, string name = null)
    {
        // A null name falls back to the kind's, so Box yields "Box".
        var mesh = new Mesh { Name = name ?? kind.ToString() };
        // The part sits at the mesh's origin, unrotated, in material slot 0.
        mesh.Parts.Add(new MeshPart(kind, size));
        return mesh;
    }

    public static Mesh Box(Vector3 size) => Primitive(PrimitiveKind.Box, size);

    public static Mesh Sphere(float diameter) => Primitive(PrimitiveKind.Sphere, new Vector3(diameter));

    /// <summary>
    /// Height runs along Y: Capsule(0.5f, 1.8f) gets size (0.5, 1.8, 0.5).
    /// </summary>
    public static Mesh Capsule(float diameter, float height) => Primitive(PrimitiveKind.Capsule, new Vector3(diameter, height, diameter));

    public static Mesh Cylinder(float diameter, float height) => Primitive(PrimitiveKind.Cylinder, new Vector3(diameter, height, diameter));

    public static Mesh Plane(float width, float depth) => Primitive(PrimitiveKind.Plane, new Vector3(width, 0f, depth));

    public override string ToString() => Name;
}
