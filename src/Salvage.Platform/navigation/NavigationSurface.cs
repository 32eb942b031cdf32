using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The walkable area of a level as a grid of square cells on the XZ plane, each cell walkable or not
/// and carrying its floor height. Built from a <see cref="NavigationSurfaceBuilder"/>; <see cref="Rebuild"/>
/// builds it again from the builder's current floors, blockers and sources (a room that opened).
/// An agent's centre stays inside walkable cells; the agent radius is already taken off the walls.
/// </summary>
public sealed class NavigationSurface
{
    private const float Sqrt2 = 1.41421356f;

    private readonly NavigationSurfaceBuilder _builder;
    private readonly GridPathfinder _pathfinder;
    private bool[] _walkable = Array.Empty<bool>();
    private bool[] _floor = Array.Empty<bool>();
    private float[] _height = Array.Empty<float>();
    // per cell, bit k set when a step in neighbour direction k is allowed (searches read only this)
    private byte[] _moves = Array.Empty<byte>();
    private readonly int[] _neighbourOffset = new int[8];
    private int _walkableCount;
    // per cell, the connected piece of floor it belongs to (-1 not walkable): what can reach what
    private int[] _region = Array.Empty<int>();
    private int[] _flood = Array.Empty<int>();

    public NavigationSurface(NavigationSurfaceBuilder builder)
    {
        _builder = builder ?? throw new ArgumentNullException(nameof(builder));
        _pathfinder = new GridPathfinder(this);
        Rebuild();
    }

    public NavigationSurfaceBuilder Builder => _builder;

    /// <summary>Cell size and agent radius of the last build.</summary>
    public float CellSize { get; private set; }
    public float AgentRadius { get; private set; }

    /// <summary>World X and Z of the corner of cell (0, 0).</summary>
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }

    /// <summary>Cells along X and along Z.</summary>
    public int Width { get; private set; }
    public int Depth { get; private set; }

    public int CellCount => Width * Depth;
    public int WalkableCellCount => _walkableCount;

    /// <summary>Goes up by one on every rebuild; anything cached against the surface compares it.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after every rebuild.</summary>
    public event Action<NavigationSurface> OnRebuilt;

    /// <summary>Builds the grid again from the builder (asking its sources afresh).</summary>
    public void Rebuild()
    {
        _builder.CollectSources();
        CellSize = _builder.CellSize;
        AgentRadius = _builder.AgentRadius;
        var floors = _builder.Floors;
        var collected = _builder.CollectedFloors;

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? floors : collected;
            for (int i = 0; i < list.Count; i++)
            {
                var f = list[i];
                if (!f.Active) continue;
                minX = MathF.Min(minX, f.MinX); minZ = MathF.Min(minZ, f.MinZ);
                maxX = MathF.Max(maxX, f.MaxX); maxZ = MathF.Max(maxZ, f.MaxZ);
            }
        }

        if (minX > maxX)
        {
            OriginX = OriginZ = 0f;
            Width = Depth = 0;
        }
        else
        {
            float cs = CellSize;
            // cells line up with world multiples of the cell size, so tile-aligned floors are exact
            // and a rebuild that grows the level keeps the old cells where they were
            int x0 = (int)MathF.Floor(minX / cs + 1e-4f), z0 = (int)MathF.Floor(minZ / cs + 1e-4f);
            int x1 = (int)MathF.Ceiling(maxX / cs - 1e-4f), z1 = (int)MathF.Ceiling(maxZ / cs - 1e-4f);
            OriginX = x0 * cs;
            OriginZ = z0 * cs;
            Width = Math.Max(1, x1 - x0);
            Depth = Math.Max(1, z1 - z0);
        }

        int n = Width * Depth;
        if (_walkable.Length < n)
        {
            _walkable = new bool[n];
            _floor = new bool[n];
            _height = new float[n];
            _moves = new byte[n];
            _region = new int[n];
            _flood = new int[n];
        }
        Array.Clear(_floor, 0, n);
        Array.Clear(_walkable, 0, n);
        Array.Clear(_height, 0, n);

        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? floors : collected;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Active) RasteriseFloor(list[i]);
        }

        ErodeFloorEdges();

        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? _builder.Blockers : _builder.CollectedBlockers;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Active) RasteriseBlocker(list[i]);
        }

        _walkableCount = 0;
        for (int i = 0; i < n; i++) if (_walkable[i]) _walkableCount++;
        for (int k = 0; k < 8; k++) _neighbourOffset[k] = NeighbourDz[k] * Width + NeighbourDx[k];
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                int mask = 0;
                if (_walkable[i])
                    for (int k = 0; k < 8; k++)
                        if (CanStep(x, z, NeighbourDx[k], NeighbourDz[k])) mask |= 1 << k;
                _moves[i] = (byte)mask;
            }
        LabelRegions(n);
        _pathfinder.Resize(n);
        Version++;
        OnRebuilt?.Invoke(this);
    }

    private void RasteriseFloor(in NavigationSurfaceBuilder.Floor f)
    {
        // a cell is floor when its centre lies on the rectangle
        float cs = CellSize;
        int x0 = Math.Max(0, (int)MathF.Ceiling((f.MinX - OriginX) / cs - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((f.MaxX - OriginX) / cs - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((f.MinZ - OriginZ) / cs - 0.5f));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((f.MaxZ - OriginZ) / cs - 0.5f));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                // overlapping floors: the higher one wins (one layer only)
                if (!_floor[i] || f.Height > _height[i]) _height[i] = f.Height;
                _floor[i] = true;
            }
    }

    private void ErodeFloorEdges()
    {
        float cs = CellSize, r = AgentRadius;
        int reach = (int)MathF.Ceiling(r / cs);
        float r2 = r * r;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (!_floor[i]) continue;
                bool clear = true;
                // the centre must be at least r from every non-floor cell (and from the grid's border)
                for (int dz = -reach; dz <= reach && clear; dz++)
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        int nx = x + dx, nz = z + dz;
                        bool solid = nx < 0 || nz < 0 || nx >= Width || nz >= Depth || !_floor[nz * Width + nx];
                        if (!solid) continue;
                        // distance from our centre to the nearest point of that cell's square
                        float ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f) * cs;
                        float ez = MathF.Max(0f, MathF.Abs(dz) - 0.5f) * cs;
                        if (ex * ex + ez * ez < r2 - 1e-6f) { clear = false; break; }
                    }
                _walkable[i] = clear;
            }
    }

    private void RasteriseBlocker(in NavigationSurfaceBuilder.Blocker b)
    {
        float cs = CellSize, r = AgentRadius;
        int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - r - OriginX) / cs));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X + r - OriginX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - r - OriginZ) / cs));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((b.Max.Z + r - OriginZ) / cs));
        float r2 = r * r;
        float agentHeight = _builder.AgentHeight;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (!_walkable[i]) continue;
                float h = _height[i];
                // boxes under the floor or above the agent's head do not block
                if (b.Max.Y <= h + 0.01f || b.Min.Y >= h + agentHeight) continue;
                float cx = OriginX + (x + 0.5f) * cs, cz = OriginZ + (z + 0.5f) * cs;
                float ex = MathF.Max(0f, MathF.Max(b.Min.X - cx, cx - b.Max.X));
                float ez = MathF.Max(0f, MathF.Max(b.Min.Z - cz, cz - b.Max.Z));
                if (ex * ex + ez * ez < r2 || (ex == 0f && ez == 0f)) _walkable[i] = false;
            }
    }

    /// <summary>Numbers the connected pieces of walkable floor (steps as agents take them).</summary>
    private void LabelRegions(int n)
    {
        Array.Fill(_region, -1, 0, n);
        int regions = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (!_walkable[seed] || _region[seed] >= 0) continue;
            int label = regions++;
            int top = 0;
            _flood[top++] = seed;
            _region[seed] = label;
            while (top > 0)
            {
                int c = _flood[--top];
                int allowed = _moves[c];
                for (int k = 0; k < 8; k++)
                {
                    if ((allowed & (1 << k)) == 0) continue;
                    int next = c + _neighbourOffset[k];
                    if (_region[next] >= 0) continue;
                    _region[next] = label;
                    _flood[top++] = next;
                }
            }
        }
        RegionCount = regions;
    }

    /// <summary>How many separate pieces of floor the surface has (none reaches another).</summary>
    public int RegionCount { get; private set; }

    /// <summary>The piece of floor a cell belongs to, or -1 for a cell that is not walkable.</summary>
    public int RegionOf(int cell) => cell >= 0 && cell < Width * Depth ? _region[cell] : -1;

    /// <summary>True when an agent standing at a could walk to b (both on the surface).</summary>
    public bool IsReachable(Vector3 a, Vector3 b)
    {
        int ra = RegionOf(CellIndex(a));
        return ra >= 0 && ra == RegionOf(CellIndex(b));
    }

    /// <summary>
    /// The point of the given piece of floor nearest to <paramref name="target"/> on the XZ plane
    /// (ties: the lower floor height difference, then the first found). Searches rings of cells
    /// outward from the target, so a near answer costs little. False when the region is empty.
    /// </summary>
    public bool NearestInRegion(Vector3 target, int region, out Vector3 result)
    {
        result = target;
        if (region < 0 || Width == 0) return false;
        float cs = CellSize;
        int cx = (int)MathF.Floor((target.X - OriginX) / cs), cz = (int)MathF.Floor((target.Z - OriginZ) / cs);
        // the target may lie off the grid: start from the nearest cell of it
        int sx = Math.Clamp(cx, 0, Width - 1), sz = Math.Clamp(cz, 0, Depth - 1);
        int maxRing = Math.Max(Width, Depth);
        float best = float.MaxValue;
        float inset = cs * 1e-3f;
        bool found = false;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // every cell of this ring is at least (ring - 1) cells from the target
            float nearest = MathF.Max(0f, ring - 1) * cs;
            if (found && nearest * nearest > best) break;
            int x0 = sx - ring, x1 = sx + ring, z0 = sz - ring, z1 = sz + ring;
            for (int z = z0; z <= z1; z++)
            {
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = z == z0 || z == z1;
                for (int x = x0; x <= x1; x += edgeRow || ring == 0 ? 1 : x1 - x0)
                {
                    if (x >= 0 && x < Width)
                    {
                        int i = z * Width + x;
                        if (_region[i] == region)
                        {
                            float lx = OriginX + x * cs, lz = OriginZ + z * cs;
                            float px = Math.Clamp(target.X, lx + inset, lx + cs - inset);
                            float pz = Math.Clamp(target.Z, lz + inset, lz + cs - inset);
                            float dx = px - target.X, dz = pz - target.Z;
                            float d2 = dx * dx + dz * dz;
                            if (d2 < best)
                            {
                                best = d2;
                                result = new Vector3(px, _height[i], pz);
                                found = true;
                            }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return found;
    }

    // ---- cells ----

    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        x = (int)MathF.Floor((position.X - OriginX) / CellSize);
        z = (int)MathF.Floor((position.Z - OriginZ) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    /// <summary>Cell index of a position, or -1 outside the grid.</summary>
    public int CellIndex(Vector3 position) => TryGetCell(position, out int x, out int z) ? z * Width + x : -1;

    public bool IsWalkableCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    internal bool IsWalkableIndex(int index) => _walkable[index];

    /// <summary>Per cell, whether it is walkable (the searches read it directly).</summary>
    internal bool[] Walkable => _walkable;

    public Vector3 CellCenter(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, _height[index], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>Floor height under a position, or the position's own height off the surface.</summary>
    public float HeightAt(Vector3 position)
    {
        int i = CellIndex(position);
        return i >= 0 && _floor[i] ? _height[i] : position.Y;
    }

    /// <summary>True when the position (its X and Z) is on a walkable cell.</summary>
    public bool IsOnSurface(Vector3 position)
    {
        int i = CellIndex(position);
        return i >= 0 && _walkable[i];
    }

    /// <summary>
    /// Finds the walkable position nearest to <paramref name="position"/> within <paramref name="maxDistance"/>
    /// (3-D distance, floor height included). A position already on the surface comes back at floor height.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 result)
    {
        result = position;
        if (Width == 0 || maxDistance < 0f || float.IsNaN(position.X) || float.IsNaN(position.Z)) return false;
        float cs = CellSize;
        float fx = (position.X - OriginX) / cs, fz = (position.Z - OriginZ) / cs;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        if (IsWalkableCell(cx, cz) && MathF.Abs(_height[cz * Width + cx] - position.Y) <= maxDistance)
        {
            result = new Vector3(position.X, _height[cz * Width + cx], position.Z);
            return true;
        }
        int reach = (int)MathF.Ceiling(MathF.Min(maxDistance / cs, Width + Depth)) + 1;
        int xMin = Math.Max(0, cx - reach), xMax = Math.Min(Width - 1, cx + reach);
        int zMin = Math.Max(0, cz - reach), zMax = Math.Min(Depth - 1, cz + reach);
        float best = maxDistance * maxDistance;
        bool found = false;
        // inset keeps a clamped point strictly inside its cell rather than on the shared edge
        float inset = cs * 1e-3f;
        for (int z = zMin; z <= zMax; z++)
            for (int x = xMin; x <= xMax; x++)
            {
                int i = z * Width + x;
                if (!_walkable[i]) continue;
                float lx = OriginX + x * cs, lz = OriginZ + z * cs;
                float px = Math.Clamp(position.X, lx + inset, lx + cs - inset);
                float pz = Math.Clamp(position.Z, lz + inset, lz + cs - inset);
                float dx = px - position.X, dy = _height[i] - position.Y, dz = pz - position.Z;
                float d2 = dx * dx + dy * dy + dz * dz;
                if (d2 <= best)
                {
                    best = d2;
                    result = new Vector3(px, _height[i], pz);
                    found = true;
                }
            }
        if (!found) result = position;
        return found;
    }

    /// <summary>
    /// True when a point moving straight from a to b (on the XZ plane) stays on walkable cells. Passing
    /// exactly through a cell corner needs both cells beside the corner walkable.
    /// </summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        float cs = CellSize;
        float ax = (a.X - OriginX) / cs, az = (a.Z - OriginZ) / cs;
        float bx = (b.X - OriginX) / cs, bz = (b.Z - OriginZ) / cs;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkableCell(x, z) || !IsWalkableCell(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ax) / dx : stepX < 0 ? (x - ax) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - az) / dz : stepZ < 0 ? (z - az) / dz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-5f)
            {
                // through a corner: no squeezing between two diagonal blocks
                if (!IsWalkableCell(x + stepX, z) || !IsWalkableCell(x, z + stepZ)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (diff < 0f) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!IsWalkableCell(x, z)) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves a point on the surface by an offset (X and Z), sliding along walls: each axis stops at the
    /// edge of the last walkable cell. A point off the surface does not move.
    /// </summary>
    public Vector3 Slide(Vector3 from, Vector3 offset)
    {
        int start = CellIndex(from);
        if (start < 0 || !_walkable[start]) return from;
        float cs = CellSize;
        float x = from.X, z = from.Z;
        float len = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Z));
        if (!(len > 0f)) return new Vector3(x, _height[start], z);
        // steps shorter than half a cell never jump over a wall cell
        int n = (int)MathF.Ceiling(len / (cs * 0.5f));
        float sx = offset.X / n, sz = offset.Z / n;
        float eps = cs * 1e-4f;
        for (int i = 0; i < n; i++)
        {
            int cz = (int)MathF.Floor((z - OriginZ) / cs);
            if (sx != 0f)
            {
                float nx = x + sx;
                if (IsWalkableCell((int)MathF.Floor((nx - OriginX) / cs), cz)) x = nx;
                else
                {
                    int c = (int)MathF.Floor((x - OriginX) / cs);
                    x = sx > 0f ? MathF.Max(x, OriginX + (c + 1) * cs - eps) : MathF.Min(x, OriginX + c * cs + eps);
                }
            }
            int cx = (int)MathF.Floor((x - OriginX) / cs);
            if (sz != 0f)
            {
                float nz = z + sz;
                if (IsWalkableCell(cx, (int)MathF.Floor((nz - OriginZ) / cs))) z = nz;
                else
                {
                    int c = (int)MathF.Floor((z - OriginZ) / cs);
                    z = sz > 0f ? MathF.Max(z, OriginZ + (c + 1) * cs - eps) : MathF.Min(z, OriginZ + c * cs + eps);
                }
            }
        }
        int end = CellIndex(new Vector3(x, 0f, z));
        return new Vector3(x, end >= 0 ? _height[end] : from.Y, z);
    }

    /// <summary>
    /// Finds a path from start to end (A* over the cells, eight neighbours, no corner cutting) and
    /// smooths it to the fewest straight legs. Both points must be on the surface or within one cell of it.
    /// Returns whether a complete path exists. When the end lies on floor the start cannot reach (a
    /// walled-off room), <paramref name="path"/> still gets the partial path to the reachable point
    /// nearest the end (<see cref="NavigationPath.IsPartial"/>), and false is returned.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, NavigationPath path)
    {
        if (path == null) throw new ArgumentNullException(nameof(path));
        path.Clear();
        float snap = CellSize * 1.5f;
        if (!SamplePosition(start, snap, out var s) || !SamplePosition(end, snap, out var e)) return false;
        int region = RegionOf(CellIndex(s));
        if (region == RegionOf(CellIndex(e))) return _pathfinder.FindPath(s, e, path);
        if (NearestInRegion(e, region, out var nearest) && _pathfinder.FindPath(s, nearest, path))
        {
            path.IsComplete = false;
            path.IsPartial = true;
        }
        return false;
    }

    /// <summary>
    /// <see cref="FindPath"/> answered by A* over every cell instead of the jump search: the reference
    /// the faster search is measured and checked against.
    /// </summary>
    public bool FindPathByCells(Vector3 start, Vector3 end, NavigationPath path)
    {
        path.Clear();
        float snap = CellSize * 1.5f;
        if (!SamplePosition(start, snap, out var s) || !SamplePosition(end, snap, out var e)) return false;
        return RegionOf(CellIndex(s)) == RegionOf(CellIndex(e)) && _pathfinder.FindPathByCells(s, e, path);
    }

    /// <summary>Allowed neighbour directions of a cell, one bit per direction of <see cref="NeighbourDx"/>.</summary>
    internal byte[] Moves => _moves;

    /// <summary>Index offset of each neighbour direction on the current grid.</summary>
    internal int[] NeighbourOffset => _neighbourOffset;

    internal static readonly int[] NeighbourDx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] NeighbourDz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>Whether a step from (x, z) by one of the eight neighbour offsets is allowed.</summary>
    internal bool CanStep(int x, int z, int dx, int dz)
    {
        if (!IsWalkableCell(x + dx, z + dz)) return false;
        // diagonals need both orthogonal neighbours: no cutting a wall's corner
        return dx == 0 || dz == 0 || (IsWalkableCell(x + dx, z) && IsWalkableCell(x, z + dz));
    }
}
