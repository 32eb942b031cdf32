using System.Numerics;
using Salvage.Platform;

namespace Implementations.Bot;

/// <summary>
/// Walks the bot along the navigation surface: a straight line while the goal is in sight, otherwise
/// the corners of a path, asked again when the goal moves or every half second. Gives the joystick
/// direction (x right, y up: the world's x and z) for the frame.
/// </summary>
public sealed class BotSteering
{
    private const int RepathFrames = 30;
    private const float CornerReached = 0.35f;
    private const float GoalMovedSquared = 1f;

    private readonly NavigationPath _path = new();
    private Vector3 _pathGoal;
    private int _pathFrame = int.MinValue / 2;
    private int _surfaceVersion = -1;

    /// <summary>The corners of the path followed now (empty while walking straight).</summary>
    public IReadOnlyList<Vector3> Corners => _path.Corners;

    /// <summary>The direction from <paramref name="from"/> towards <paramref name="goal"/> over the floor, full length; zero when there.</summary>
    public Vector2 Towards(NavigationSurface surface, Vector3 from, Vector3 goal, int frame, float arrived = 0.3f)
    {
        var flat = Flat(goal - from);
        if (flat.Length() <= arrived) return Vector2.Zero;
        if (surface == null || surface.HasLineOfSight(from, goal))
        {
            _path.Clear();
            return Normalized(flat);
        }
        if (frame - _pathFrame >= RepathFrames || Vector3.DistanceSquared(goal, _pathGoal) > GoalMovedSquared || surface.Version != _surfaceVersion)
        {
            surface.FindPath(from, goal, _path);
            _pathFrame = frame;
            _pathGoal = goal;
            _surfaceVersion = surface.Version;
        }
        var corners = _path.Corners;
        for (var i = 1; i < corners.Count; i++)
        {
            var toCorner = Flat(corners[i] - from);
            if (toCorner.Length() > CornerReached) return Normalized(toCorner);
        }
        return Normalized(flat);
    }

    /// <summary>Forgets the path, so the next goal is looked up afresh.</summary>
    public void Reset()
    {
        _path.Clear();
        _pathFrame = int.MinValue / 2;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}
