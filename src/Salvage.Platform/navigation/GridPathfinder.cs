using System.Numerics;

namespace Salvage.Platform;

/// <summary>A* over a surface's cells plus line-of-sight smoothing of the cell chain it finds.</summary>
internal sealed class GridPathfinder
{
    private const float Sqrt2 = 1.41421356f;

    private readonly NavigationSurface _surface;
    private readonly CellHeap _open = new();
    private readonly List<int> _chain = new();
    private float[] _cost = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    // a cell's entry is valid only when its stamp equals the current search's
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _search;

    public GridPathfinder(NavigationSurface surface) => _surface = surface;

    public void Resize(int cells)
    {
        if (_cost.Length >= cells) return;
        _cost = new float[cells];
        _parent = new int[cells];
        _seen = new int[cells];
        _closed = new int[cells];
        _search = 0;
        _open.Reserve(cells);
    }

    public bool FindPath(Vector3 start, Vector3 end, NavigationPath path)
    {
        var s = _surface;
        int from = s.CellIndex(start), to = s.CellIndex(end);
        if (from < 0 || to < 0 || !s.IsWalkableIndex(from) || !s.IsWalkableIndex(to)) return false;

        if (from == to || s.HasLineOfSight(start, end))
        {
            // nothing in between: skip the search altogether
            path.Add(start);
            path.Add(end);
            path.IsComplete = true;
            return true;
        }

        if (!Search(from, to)) return false;

        _chain.Clear();
        for (int c = to; c != from; c = _parent[c]) _chain.Add(c);
        _chain.Add(from);
        _chain.Reverse();
        Smooth(start, end, path);
        path.IsComplete = true;
        return true;
    }

    private bool Search(int from, int to)
    {
        var s = _surface;
        int width = s.Width;
        float cs = s.CellSize;
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int stamp = _search;
        int tx = to % width, tz = to / width;
        _open.Clear();
        _cost[from] = 0f;
        _parent[from] = from;
        _seen[from] = stamp;
        _open.Push(Heuristic(from % width, from / width, tx, tz, cs), from);

        var ndx = NavigationSurface.NeighbourDx;
        var ndz = NavigationSurface.NeighbourDz;
        var moves = s.Moves;
        var offset = s.NeighbourOffset;
        float diagonal = cs * Sqrt2;
        while (_open.Count > 0)
        {
            int cell = _open.Pop(out _);
            if (_closed[cell] == stamp) continue;
            if (cell == to) return true;
            _closed[cell] = stamp;
            int x = cell % width, z = cell / width;
            float g = _cost[cell];
            int allowed = moves[cell];
            for (int k = 0; k < 8; k++)
            {
                if ((allowed & (1 << k)) == 0) continue;
                int dx = ndx[k], dz = ndz[k];
                int next = cell + offset[k];
                if (_closed[next] == stamp) continue;
                float ng = g + (k < 4 ? cs : diagonal);
                if (_seen[next] == stamp && _cost[next] <= ng) continue;
                _seen[next] = stamp;
                _cost[next] = ng;
                _parent[next] = cell;
                _open.Push(ng + Heuristic(x + dx, z + dz, tx, tz, cs), next);
            }
        }
        return false;
    }

    // octile distance, exact on an open eight-neighbour grid; the 0.1 % extra breaks ties between equal
    // routes toward the goal (fewer cells opened) at the price of paths at most 0.1 % longer
    private static float Heuristic(int x, int z, int tx, int tz, float cs)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Sqrt2) * cs * 1.001f;
    }

    /// <summary>String pulling: from each corner, go to the farthest cell of the chain still in sight.</summary>
    private void Smooth(Vector3 start, Vector3 end, NavigationPath path)
    {
        var s = _surface;
        path.Add(start);
        var anchor = start;
        int k = 0, n = _chain.Count;
        while (true)
        {
            if (s.HasLineOfSight(anchor, end)) break;
            int j = k + 1;
            while (j + 1 < n - 1 && s.HasLineOfSight(anchor, s.CellCenter(_chain[j + 1]))) j++;
            if (j >= n - 1) break;
            anchor = s.CellCenter(_chain[j]);
            path.Add(anchor);
            k = j;
        }
        path.Add(end);
    }
}
