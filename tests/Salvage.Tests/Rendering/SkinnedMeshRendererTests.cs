/*
 * Checks that a renderer whose mesh parts name bones draws each part at its bone, and keeps doing
 * so when a bone turns or the mesh is replaced. MakeBody builds a small skeleton and Body a mesh
 * of unit boxes. PieceCentre sends a part's world matrix through RenderPieces and returns where
 * the box ends up, which the tests compare with positions summed from the bone offsets. xUnit
 * creates a new instance of the class, and so a new host, for each test.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class SkinnedMeshRendererTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    // unit -> Hips -> Spine -> Head, and Hips -> Arm
    private static (SkinnedMeshRenderer Renderer, Transform Spine, Transform Arm) MakeBody(Mesh mesh)
    {
        // Built inactive and switched on last, so the renderer has its root bone, mesh and
        // material by the time it is activated. In world space the joints come to Hips (0, 1, 0),
        // Spine (0, 1.5, 0), Head (0, 2, 0) and Arm (0.5, 1.4, 0).
        var unit = new SceneObject("unit", null, active: false);
        var hips = new SceneObject("Hips", unit.Transform);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var spine = new SceneObject("Spine", hips.Transform);
        spine.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        new SceneObject("Head", spine.Transform).Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var arm = new SceneObject("Arm", hips.Transform);
        arm.Transform.LocalPosition = new Vector3(0.5f, 0.4f, 0);
        var renderer = unit.AddComponent<SkinnedMeshRenderer>();
        renderer.RootBone = hips.Transform;
        renderer.Mesh = mesh;
        renderer.Materials.Add(new Material(Color.Gray));
        unit.SetActive(true);
        return (renderer, spine.Transform, arm.Transform);
    }

    private static Mesh Body(params (string Bone, Vector3 Offset)[] parts)
    {
        var mesh = new Mesh { Name = "Body" };
        foreach (var (bone, offset) in parts) mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, Vector3.One, offset) { Bone = bone });
        return mesh;
    }

    private static Vector3 PieceCentre(SkinnedMeshRenderer renderer, int part)
    {
        Span<RenderPiece> pieces = stackalloc RenderPiece[RenderPieces.MaxPerPart];
        // The stack buffer is sized for the largest part; only the first piece is needed to locate
        // a box.
        RenderPieces.Build(renderer.Mesh.Parts[part], renderer.GetPartToWorld(part), pieces);
        return pieces[0].World.Translation;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_part_is_drawn_at_its_bone_and_follows_it_when_the_bone_turns()
    {
        var (renderer, spine, _) = MakeBody(Body(("Spine", new Vector3(0, 0.25f, 0)), ("Spine/Head", Vector3.Zero), ("Arm", new Vector3(0, -0.3f, 0))));
        Assert.Same(spine, renderer.Bones[0]);
        AssertNear(new Vector3(0, 1.75f, 0), PieceCentre(renderer, 0));
        AssertNear(new Vector3(0, 2f, 0), PieceCentre(renderer, 1));

        // lean the spine 90 degrees to the right (about Z): what hangs from it swings with it
        spine.LocalEulerAngles = new Vector3(0, 0, -90);
        renderer.Transform.Position = new Vector3(10, 0, 0);

        // Turning by -90 degrees about Z sends the spine's up axis to +X, so the box 0.25 above
        // the joint lands at 10 + 0.25 while its height drops to the joint's own 1.5.
        AssertNear(new Vector3(10.25f, 1.5f, 0), PieceCentre(renderer, 0));
        AssertNear(new Vector3(10.5f, 1.5f, 0), PieceCentre(renderer, 1));
        AssertNear(new Vector3(10.5f, 1.1f, 0), PieceCentre(renderer, 2)); // the arm does not hang from the spine
    }

    [Fact]
    public void Swapping_the_mesh_binds_the_new_parts_to_their_bones_and_a_missing_bone_is_logged_and_drawn_at_the_root()
    {
        var (renderer, _, arm) = MakeBody(Body(("Spine", Vector3.Zero)));
        Assert.Equal(new Vector3(0, 1.5f, 0), PieceCentre(renderer, 0));
        // Capture begins once the first mesh has been drawn, so the entries counted below come
        // from the swap alone.
        using var log = Log.Capture();

        renderer.SharedMesh = Body(("Head", Vector3.Zero), ("Arm", Vector3.Zero), ("Tail", Vector3.Zero));

        AssertNear(new Vector3(0, 2f, 0), PieceCentre(renderer, 0)); // found by name below the root
        Assert.Same(arm, renderer.Bones[1]);
        Assert.Null(renderer.Bones[2]);
        // A part without a bone falls back to the root bone, Hips at height 1, not to the unit's
        // origin.
        AssertNear(new Vector3(0, 1f, 0), PieceCentre(renderer, 2));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("part 2 of mesh 'Body' hangs from bone 'Tail'", warning.Text);
        PieceCentre(renderer, 2);
        Assert.Single(log.Entries); // once per binding, not once per frame
    }
}
