using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The result of a path query: its corners from start to end (both included). Reuse one instance
/// across queries; its corner list keeps its capacity.
/// </summary>
public sealed class NavigationPath
{
    private readonly List<Vector3> _corners = new();

    public IReadOnlyList<Vector3> Corners => _corners;
    public int CornerCount => _corners.Count;

    /// <summary>True when the last query found a complete path.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>True when the end could not be reached and the corners lead to the nearest reachable point instead.</summary>
    public bool IsPartial { get; internal set; }

    /// <summary>Length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < _corners.Count; i++) length += Vector3.Distance(_corners[i - 1], _corners[i]);
            return length;
        }
    }

    public void Clear()
    {
        _corners.Clear();
        IsComplete = false;
        IsPartial = false;
    }

    internal void Add(Vector3 corner) => _corners.Add(corner);
}
