namespace Salvage.Platform;

/// <summary>
/// Distances from every cell to one target cell, shared by all agents heading for that cell. It is
/// filled lazily (Dijkstra from the target, resumed only until the cells asked about are settled), so
/// a target near its agents costs little and the common chase costs one search per target cell change
/// instead of one path per agent.
/// </summary>
internal sealed class FlowField
{
    private const float Sqrt2 = 1.41421356f;
    private const byte Unseen = 0, Open = 1, Settled = 2;

    private readonly NavigationSurface _surface;
    private readonly CellHeap _open = new();
    private float[] _distance = Array.Empty<float>();
    private byte[] _state = Array.Empty<byte>();
    private bool _exhausted;

    public FlowField(NavigationSurface surface) => _surface = surface;

    public int TargetCell { get; private set; } = -1;
    public int SurfaceVersion { get; private set; } = -1;
    public int Users;
    public long LastUsed;

    /// <summary>Starts over for a target cell on the surface as it is now.</summary>
    public void Reset(int targetCell)
    {
        int n = _surface.CellCount;
        if (_distance.Length < n)
        {
            _distance = new float[n];
            _state = new byte[n];
        }
        Array.Clear(_state, 0, n);
        _open.Clear();
        _open.Reserve(n);
        TargetCell = targetCell;
        SurfaceVersion = _surface.Version;
        _exhausted = targetCell < 0 || targetCell >= n || !_surface.IsWalkableIndex(targetCell);
        if (_exhausted) return;
        _distance[targetCell] = 0f;
        _state[targetCell] = Open;
        _open.Push(0f, targetCell);
    }

    public bool IsCurrent => SurfaceVersion == _surface.Version;

    /// <summary>Expands until the cell's distance is final; false when the cell cannot reach the target.</summary>
    public bool Settle(int cell)
    {
        if (cell < 0 || cell >= _surface.CellCount) return false;
        if (_state[cell] == Settled) return true;
        if (!_surface.IsWalkableIndex(cell)) return false;
        var s = _surface;
        int width = s.Width;
        float cs = s.CellSize;
        var moves = s.Moves;
        var offset = s.NeighbourOffset;
        float diagonal = cs * Sqrt2;
        while (!_exhausted)
        {
            if (_open.Count == 0) { _exhausted = true; break; }
            int c = _open.Pop(out float d);
            if (_state[c] == Settled || d > _distance[c]) continue;
            _state[c] = Settled;
            int allowed = moves[c];
            for (int k = 0; k < 8; k++)
            {
                // steps are symmetric on this grid, so reverse edges are the same edges
                if ((allowed & (1 << k)) == 0) continue;
                int next = c + offset[k];
                if (_state[next] == Settled) continue;
                float nd = d + (k < 4 ? cs : diagonal);
                if (_state[next] == Open && _distance[next] <= nd) continue;
                _state[next] = Open;
                _distance[next] = nd;
                _open.Push(nd, next);
            }
            if (c == cell) return true;
        }
        return false;
    }

    /// <summary>Distance along the grid from a settled cell to the target cell's centre.</summary>
    public float Distance(int cell) => _state[cell] == Settled ? _distance[cell] : float.PositiveInfinity;

    /// <summary>The settled neighbour one step closer to the target, or -1 at the target.</summary>
    public int Downhill(int cell)
    {
        var s = _surface;
        float best = _distance[cell];
        int bestCell = -1;
        int allowed = s.Moves[cell];
        var offset = s.NeighbourOffset;
        for (int k = 0; k < 8; k++)
        {
            if ((allowed & (1 << k)) == 0) continue;
            int next = cell + offset[k];
            if (_state[next] != Settled) continue;
            float d = _distance[next];
            if (d < best - 1e-5f) { best = d; bestCell = next; }
        }
        return bestCell;
    }
}
