/*
 * Turns one table of bones into two matching things: a mesh with one primitive part per row, and a
 * tree of scene objects with one object per row. The bone name links them, as each part's Bone
 * string equals the name of the object made from the same row. A caller gets the mesh from
 * BuildMesh and hands it to Build, together with the three materials that the rows' slot numbers
 * index.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Bench.RenderBench;

/// <summary>A stand-in unit body: fifteen bones, one primitive part hanging from each, drawn by a skinned renderer.</summary>
public static class Humanoid
{
    /// <summary>
    /// Equals the number of rows in Bones but is written by hand, so adding or removing a row means
    /// changing it too.
    /// </summary>
    public const int PartCount = 15;

    /// <summary>
    /// A parent's row must come before its children's, because Build looks parents up among the
    /// bones already made. Offset is relative to the parent bone and PartOffset to the bone itself:
    /// the head bone sits 1 + 0.15 + 0.25 + 0.3 + 0.1 = 1.8 above the unit, and its sphere 0.15
    /// higher, at 1.95.
    /// </summary>
    private static readonly (string Name, string Parent, Vector3 Offset, PrimitiveKind Kind, Vector3 Size, Vector3 PartOffset, int Slot)[] Bones =
    {
        ("Hips", null, new Vector3(0f, 1f, 0f), PrimitiveKind.Box, new Vector3(0.45f, 0.2f, 0.25f), Vector3.Zero, 1),
        ("Spine", "Hips", new Vector3(0f, 0.15f, 0f), PrimitiveKind.Box, new Vector3(0.4f, 0.25f, 0.22f), new Vector3(0f, 0.12f, 0f), 0),
        ("Chest", "Spine", new Vector3(0f, 0.25f, 0f), PrimitiveKind.Box, new Vector3(0.5f, 0.3f, 0.28f), new Vector3(0f, 0.12f, 0f), 0),
        ("Neck", "Chest", new Vector3(0f, 0.3f, 0f), PrimitiveKind.Cylinder, new Vector3(0.12f, 0.1f, 0.12f), new Vector3(0f, 0.04f, 0f), 2),
        ("Head", "Neck", new Vector3(0f, 0.1f, 0f), PrimitiveKind.Sphere, new Vector3(0.3f, 0.32f, 0.3f), new Vector3(0f, 0.15f, 0f), 2),
        ("UpperArm.L", "Chest", new Vector3(-0.32f, 0.25f, 0f), PrimitiveKind.Capsule, new Vector3(0.12f, 0.32f, 0.12f), new Vector3(0f, -0.14f, 0f), 0),
        ("LowerArm.L", "UpperArm.L", new Vector3(0f, -0.3f, 0f), PrimitiveKind.Capsule, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0f, -0.14f, 0f), 2),
        ("Hand.L", "LowerArm.L", new Vector3(0f, -0.3f, 0f), PrimitiveKind.Sphere, new Vector3(0.1f), new Vector3(0f, -0.04f, 0f), 2),
        ("UpperArm.R", "Chest", new Vector3(0.32f, 0.25f, 0f), PrimitiveKind.Capsule, new Vector3(0.12f, 0.32f, 0.12f), new Vector3(0f, -0.14f, 0f), 0),
        ("LowerArm.R", "UpperArm.R", new Vector3(0f, -0.3f, 0f), PrimitiveKind.Capsule, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0f, -0.14f, 0f), 2),
        ("Hand.R", "LowerArm.R", new Vector3(0f, -0.3f, 0f), PrimitiveKind.Sphere, new Vector3(0.1f), new Vector3(0f, -0.04f, 0f), 2),
        ("UpperLeg.L", "Hips", new Vector3(-0.13f, -0.08f, 0f), PrimitiveKind.Capsule, new Vector3(0.16f, 0.45f, 0.16f), new Vector3(0f, -0.22f, 0f), 1),
        ("LowerLeg.L", "UpperLeg.L", new Vector3(0f, -0.45f, 0f), PrimitiveKind.Capsule, new Vector3(0.14f, 0.45f, 0.14f), new Vector3(0f, -0.22f, 0f), 1),
        ("UpperLeg.R", "Hips", new Vector3(0.13f, -0.08f, 0f), PrimitiveKind.Capsule, new Vector3(0.16f, 0.45f, 0.16f), new Vector3(0f, -0.22f, 0f), 1),
        ("LowerLeg.R", "UpperLeg.R", new Vector3(0f, -0.45f, 0f), PrimitiveKind.Capsule, new Vector3(0.14f, 0.45f, 0.14f), new Vector3(0f, -0.22f, 0f), 1),
    };

    /// <summary>The body mesh: one part per bone, named by bone.</summary>
    public static Mesh BuildMesh(string name = "Humanoid Body")
    {
        var mesh = new Mesh { Name = name };
        foreach (var bone in Bones)
            mesh.Parts.Add(new MeshPart(bone.Kind, bone.Size, bone.PartOffset, materialSlot: bone.Slot) { Bone = bone.Name });
        return mesh;
    }

    /// <summary>A unit object with its skeleton below it and a skinned renderer; slots: 0 shirt, 1 trousers, 2 skin.</summary>
    public static SkinnedMeshRenderer Build(string name, Vector3 position, Mesh mesh, Material shirt, Material trousers, Material skin)
    {
        // Stays inactive until bones, mesh and materials are in place, so the renderer is not
        // activated half set up.
        var unit = new SceneObject(name, null, active: false);
        unit.Transform.Position = position;
        var made = new Dictionary<string, Transform>();
        foreach (var bone in Bones)
        {
            // Only Hips has a null parent and hangs from the unit itself; a parent name not yet in
            // the dictionary would throw KeyNotFoundException.
            var parent = bone.Parent == null ? unit.Transform : made[bone.Parent];
            var obj = new SceneObject(bone.Name, parent);
            obj.Transform.LocalPosition = bone.Offset;
            made[bone.Name] = obj.Transform;
        }
        var renderer = unit.AddComponent<SkinnedMeshRenderer>();
        renderer.RootBone = unit.Transform;
        renderer.Mesh = mesh;
        // List positions must match the Slot column of Bones: swapping the first two calls would
        // put the trousers material on the chest and upper arms.
        renderer.Materials.Add(shirt);
        renderer.Materials.Add(trousers);
        renderer.Materials.Add(skin);
        renderer.CastsBlobShadow = true;
        renderer.BlobShadowRadius = 0.45f;
        unit.SetActive(true);
        return renderer;
    }
}
