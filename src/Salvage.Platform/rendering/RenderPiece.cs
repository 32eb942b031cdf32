using System.Numerics;

namespace Salvage.Platform;

/// <summary>A unit shape and where it goes in the world.</summary>
public struct RenderPiece
{
    public UnitShape Shape;
    public Matrix4x4 World;
}
