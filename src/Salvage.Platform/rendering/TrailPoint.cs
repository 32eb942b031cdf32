using System.Numerics;

namespace Salvage.Platform;

/// <summary>One sampled point of a trail, in world space, with the time it was laid.</summary>
public readonly struct TrailPoint
{
    public readonly Vector3 Position;
    public readonly float Time;

    public TrailPoint(Vector3 position, float time)
    {
        Position = position;
        Time = time;
    }
}
