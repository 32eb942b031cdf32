/*
 * Checks how RenderPieces.Build splits a mesh part into unit shapes with world matrices. Bounds
 * transforms the corners of each piece and returns the enclosing box, so most checks compare outer
 * extents; the capsule test reads the matrices directly to see where shaft and caps go.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class RenderPiecesTests
{
    // World-space box around the pieces, from the corners of each unit shape.
    private static (Vector3 Min, Vector3 Max, int Count) Bounds(MeshPart part, Matrix4x4 meshToWorld)
    {
        // The buffer has room for the largest part; Build returns how many entries it filled, and
        // only those may be read.
        Span<RenderPiece> pieces = stackalloc RenderPiece[RenderPieces.MaxPerPart];
        var count = RenderPieces.Build(part, meshToWorld, pieces);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            // The unit plane has no thickness, so its corners all lie at Y 0.
            var halfHeight = pieces[i].Shape == UnitShape.Plane ? 0f : 0.5f;
            for (var corner = 0; corner < 8; corner++)
            {
                // The three bits of corner choose the side on X, Y and Z: corner 5 (binary 101) is
                // +X, -Y, +Z. Round shapes are measured by the box around them, which is exact
                // only for unrotated pieces or quarter turns.
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -halfHeight : halfHeight, (corner & 4) == 0 ? -0.5f : 0.5f);
                var world = Vector3.Transform(local, pieces[i].World);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }
        return (min, max, count);
    }

    [Theory]
    [InlineData(PrimitiveKind.Box, 2f, 1f, 3f, 1, 1f, 0.5f, 1.5f)]
    [InlineData(PrimitiveKind.Sphere, 1f, 1f, 1f, 1, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Cylinder, 1f, 4f, 1f, 1, 0.5f, 2f, 0.5f)]
    [InlineData(PrimitiveKind.Capsule, 1f, 3f, 1f, 3, 0.5f, 1.5f, 0.5f)] // a shaft between two caps
    [InlineData(PrimitiveKind.Capsule, 1f, 0.8f, 1f, 1, 0.5f, 0.4f, 0.5f)] // shorter than wide: one squashed sphere
    [InlineData(PrimitiveKind.Plane, 4f, 9f, 2f, 1, 2f, 0f, 1f)] // flat, whatever Size.Y says
    public void Each_primitive_fills_exactly_its_size(PrimitiveKind kind, float x, float y, float z, int pieces, float halfX, float halfY, float halfZ)
    {
        var (min, max, count) = Bounds(new MeshPart(kind, new Vector3(x, y, z)), Matrix4x4.Identity);

        Assert.Equal(pieces, count);
        var half = new Vector3(halfX, halfY, halfZ);
        Assert.True(Vector3.Distance(-half, min) < 1e-4f && Vector3.Distance(half, max) < 1e-4f, $"{min}..{max}");
    }

    [Fact]
    public void The_capsule_caps_sit_at_its_ends()
    {
        Span<RenderPiece> pieces = stackalloc RenderPiece[RenderPieces.MaxPerPart];
        RenderPieces.Build(new MeshPart(PrimitiveKind.Capsule, new Vector3(1f, 3f, 1f)), Matrix4x4.Identity, pieces);

        Assert.Equal(UnitShape.Cylinder, pieces[0].Shape);
        Assert.Equal(2f, pieces[0].World.M22, 4); // the shaft is the height less one diameter
        Assert.Equal(UnitShape.Sphere, pieces[1].Shape);
        // M42 is the Y translation. The cap centres lie one radius inside the ends: 1.5 - 0.5 = 1.
        Assert.Equal(1f, pieces[1].World.M42, 4);
        Assert.Equal(-1f, pieces[2].World.M42, 4);
    }

    [Fact]
    public void A_part_is_placed_in_its_mesh_and_the_mesh_by_its_transform()
    {
        // a 2x1x1 box one unit along +X, turned a quarter (its length now along Z) ...
        var part = new MeshPart(PrimitiveKind.Box, new Vector3(2f, 1f, 1f), new Vector3(1f, 0f, 0f), Rotations.FromEuler(0f, 90f, 0f));
        // ... in a mesh doubled in size and moved up by 10
        var meshToWorld = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 10f, 0f);

        // The turned part spans X 0.5..1.5, Y -0.5..0.5 and Z -1..1. Doubling gives 1..3, -1..1
        // and -2..2, and the move up turns Y into 9..11. Moving before scaling would put it around
        // Y 20 instead.
        var (min, max, _) = Bounds(part, meshToWorld);

        Assert.True(Vector3.Distance(new Vector3(1f, 9f, -2f), min) < 1e-4f, $"min {min}");
        Assert.True(Vector3.Distance(new Vector3(3f, 11f, 2f), max) < 1e-4f, $"max {max}");
    }
}
