using System.Numerics;

namespace Salvage.Platform;

/// <summary>Turns a mesh part into unit shapes with world matrices; a capsule is a cylinder between two spheres.</summary>
public static class RenderPieces
{
    /// <summary>The most pieces one part becomes.</summary>
    public const int MaxPerPart = 3;

    /// <summary>Writes the pieces of <paramref name="part"/> placed by <paramref name="meshToWorld"/>; returns how many.</summary>
    public static int Build(MeshPart part, in Matrix4x4 meshToWorld, Span<RenderPiece> pieces)
    {
        var partToWorld = Matrix4x4.CreateFromQuaternion(part.LocalRotation) * Matrix4x4.CreateTranslation(part.LocalPosition) * meshToWorld;
        var size = part.Size;
        switch (part.Primitive)
        {
            case PrimitiveKind.Box:
                return One(pieces, UnitShape.Cube, size, partToWorld);
            case PrimitiveKind.Sphere:
                return One(pieces, UnitShape.Sphere, size, partToWorld);
            case PrimitiveKind.Cylinder:
                return One(pieces, UnitShape.Cylinder, size, partToWorld);
            case PrimitiveKind.Plane:
                return One(pieces, UnitShape.Plane, new Vector3(size.X, 1f, size.Z), partToWorld);
            case PrimitiveKind.Capsule:
                // caps are half spheres of the capsule's diameter; a capsule shorter than wide is a sphere
                var capHeight = MathF.Min(size.Y, MathF.Max(size.X, size.Z));
                var capSize = new Vector3(size.X, capHeight, size.Z);
                var shaft = size.Y - capHeight;
                var capOffset = shaft * 0.5f;
                var count = 0;
                if (shaft > 1e-5f)
                    pieces[count++] = Piece(UnitShape.Cylinder, new Vector3(size.X, shaft, size.Z), Vector3.Zero, partToWorld);
                pieces[count++] = Piece(UnitShape.Sphere, capSize, new Vector3(0, capOffset, 0), partToWorld);
                if (shaft > 1e-5f)
                    pieces[count++] = Piece(UnitShape.Sphere, capSize, new Vector3(0, -capOffset, 0), partToWorld);
                return count;
            default:
                return 0;
        }
    }

    private static int One(Span<RenderPiece> pieces, UnitShape shape, Vector3 scale, in Matrix4x4 partToWorld)
    {
        pieces[0] = Piece(shape, scale, Vector3.Zero, partToWorld);
        return 1;
    }

    private static RenderPiece Piece(UnitShape shape, Vector3 scale, Vector3 offset, in Matrix4x4 partToWorld) => new()
    {
        Shape = shape,
        World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset) * partToWorld,
    };
}
