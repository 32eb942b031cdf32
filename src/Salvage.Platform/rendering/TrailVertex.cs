using System.Numerics;

namespace Salvage.Platform;

/// <summary>One cross-section of a trail strip: its two edges and colour.</summary>
public struct TrailVertex
{
    public Vector3 Left;
    public Vector3 Right;
    public Color Color;
}
