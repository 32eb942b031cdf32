using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Shortest paths over a surface's cells plus line-of-sight smoothing of the cell chain found. The search
/// is jump-point search: on a grid of equal step costs most cells lie on one of many equally short
/// routes, so instead of opening every cell it runs straight and diagonal lines and stops only where a
/// wall's corner makes a turn worth considering. A maze whose walls mislead the distance estimate then
/// costs a few dozen heap entries instead of most of its cells. Lengths are those of A* over the same
/// eight-neighbour steps (no corner cutting); <see cref="FindPathByCells"/> is that A*, kept as the
/// reference the jump search is checked against.
/// </summary>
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

    public bool FindPath(Vector3 start, Vector3 end, NavigationPath path) => FindPath(start, end, path, byCells: false);

    /// <summary>The same query answered by A* over every cell (the reference for the jump search).</summary>
    public bool FindPathByCells(Vector3 start, Vector3 end, NavigationPath path) => FindPath(start, end, path, byCells: true);

    private bool FindPath(Vector3 start, Vector3 end, NavigationPath path, bool byCells)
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

        _chain.Clear();
        if (byCells)
        {
            if (!Search(from, to)) return false;
            for (int c = to; c != from; c = _parent[c]) _chain.Add(c);
        }
        else
        {
            if (!JumpSearch(from, to)) return false;
            // jump points are joined by straight or diagonal lines: lay the cells between them back
            int width = s.Width;
            for (int c = to; c != from; c = _parent[c])
            {
                int p = _parent[c];
                int dx = Math.Sign(c % width - p % width), dz = Math.Sign(c / width - p / width);
                int step = dz * width + dx;
                for (int cell = c; cell != p; cell -= step) _chain.Add(cell);
            }
        }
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

    // ---- jump-point search ----

    private bool[] _walkable;
    private int _width, _depth, _goal;

    private bool Open(int x, int z) => (uint)x < (uint)_width && (uint)z < (uint)_depth && _walkable[z * _width + x];

    private bool JumpSearch(int from, int to)
    {
        var s = _surface;
        _walkable = s.Walkable;
        _width = s.Width;
        _depth = s.Depth;
        _goal = to;
        float cs = s.CellSize;
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int stamp = _search;
        int width = _width;
        int tx = to % width, tz = to / width;
        _open.Clear();
        _cost[from] = 0f;
        _parent[from] = from;
        _seen[from] = stamp;
        _open.Push(Octile(from % width, from / width, tx, tz, cs), from);

        var ndx = NavigationSurface.NeighbourDx;
        var ndz = NavigationSurface.NeighbourDz;
        while (_open.Count > 0)
        {
            int cell = _open.Pop(out _);
            if (_closed[cell] == stamp) continue;
            if (cell == to) return true;
            _closed[cell] = stamp;
            int x = cell % width, z = cell / width;
            int parent = _parent[cell];
            int directions = parent == cell ? _surface.Moves[cell] : Pruned(x, z, Math.Sign(x - parent % width), Math.Sign(z - parent / width));
            float g = _cost[cell];
            for (int k = 0; k < 8; k++)
            {
                if ((directions & (1 << k)) == 0) continue;
                int next = Jump(x, z, ndx[k], ndz[k]);
                if (next < 0 || _closed[next] == stamp) continue;
                int nx = next % width, nz = next / width;
                int steps = Math.Max(Math.Abs(nx - x), Math.Abs(nz - z));
                float ng = g + steps * (k < 4 ? cs : cs * Sqrt2);
                if (_seen[next] == stamp && _cost[next] <= ng) continue;
                _seen[next] = stamp;
                _cost[next] = ng;
                _parent[next] = cell;
                _open.Push(ng + Octile(nx, nz, tx, tz, cs), next);
            }
        }
        return false;
    }

    /// <summary>
    /// The directions worth following from a cell entered moving (dx, dz), as bits of
    /// <see cref="NavigationSurface.NeighbourDx"/>: the way on, plus the sides a wall's corner just
    /// behind has opened (reaching them through the parent would have cost more). A diagonal step has
    /// no such sides, since both cells beside it were open.
    /// </summary>
    private int Pruned(int x, int z, int dx, int dz)
    {
        int mask = 0;
        if (dx != 0 && dz != 0)
        {
            bool alongX = Open(x + dx, z), alongZ = Open(x, z + dz);
            if (alongX) mask |= Bit(dx, 0);
            if (alongZ) mask |= Bit(0, dz);
            if (alongX && alongZ && Open(x + dx, z + dz)) mask |= Bit(dx, dz);
            return mask;
        }
        bool ahead = Open(x + dx, z + dz);
        if (ahead) mask |= Bit(dx, dz);
        for (int side = -1; side <= 1; side += 2)
        {
            // the side across the line of motion
            int sx = dz != 0 ? side : 0, sz = dx != 0 ? side : 0;
            if (!Open(x + sx, z + sz) || Open(x - dx + sx, z - dz + sz)) continue;
            mask |= Bit(sx, sz);
            if (ahead && Open(x + dx + sx, z + dz + sz)) mask |= Bit(dx + sx, dz + sz);
        }
        return mask;
    }

    /// <summary>
    /// Runs from (x, z) in direction (dx, dz) to the next cell worth opening: the goal, a cell beside a
    /// wall's corner on a straight run, or a cell of a diagonal run from which a straight run finds one.
    /// -1 when the run hits a wall first.
    /// </summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        if (dx != 0 && dz != 0)
        {
            while (true)
            {
                // no cutting a wall's corner: both cells beside the diagonal step must be open
                if (!Open(x + dx, z) || !Open(x, z + dz) || !Open(x + dx, z + dz)) return -1;
                x += dx;
                z += dz;
                int cell = z * _width + x;
                if (cell == _goal || Run(x, z, dx, 0) || Run(x, z, 0, dz)) return cell;
            }
        }
        return Run(x, z, dx, dz) ? _found : -1;
    }

    private int _found;

    /// <summary>A straight run from (x, z): true with <see cref="_found"/> set when it reaches the goal or a corner's side.</summary>
    private bool Run(int x, int z, int dx, int dz)
    {
        // the two sides across the line of motion
        int sx = dz != 0 ? 1 : 0, sz = dx != 0 ? 1 : 0;
        while (true)
        {
            x += dx;
            z += dz;
            if (!Open(x, z)) return false;
            int cell = z * _width + x;
            if (cell == _goal
                || (Open(x + sx, z + sz) && !Open(x - dx + sx, z - dz + sz))
                || (Open(x - sx, z - sz) && !Open(x - dx - sx, z - dz - sz)))
            {
                _found = cell;
                return true;
            }
        }
    }

    private static int Bit(int dx, int dz)
    {
        var ndx = NavigationSurface.NeighbourDx;
        var ndz = NavigationSurface.NeighbourDz;
        for (int k = 0; k < 8; k++)
            if (ndx[k] == dx && ndz[k] == dz) return 1 << k;
        return 0;
    }

    private static float Octile(int x, int z, int tx, int tz, float cs)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Sqrt2) * cs;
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
