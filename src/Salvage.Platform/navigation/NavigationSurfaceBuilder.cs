using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The inputs of a navigation surface: walkable floor rectangles (on the XZ plane, each at its own
/// height), blocking boxes, the cell size of the grid and the agent radius by which walls are eroded.
/// Floors and blockers added here stay until removed; sources are asked again on every rebuild.
/// </summary>
public sealed class NavigationSurfaceBuilder
{
    internal struct Floor
    {
        public float MinX, MinZ, MaxX, MaxZ, Height;
        public bool Active;
    }

    internal struct Blocker
    {
        public Vector3 Min, Max;
        public bool Active;
    }

    private readonly List<Floor> _floors = new();
    private readonly List<Blocker> _blockers = new();
    private readonly List<INavigationSource> _sources = new();
    // floors and blockers given by sources live only until the next collection
    private readonly List<Floor> _collectedFloors = new();
    private readonly List<Blocker> _collectedBlockers = new();
    private bool _collecting;

    private float _cellSize = 0.25f;
    private float _agentRadius = 0.3f;
    private float _agentHeight = 1.8f;

    /// <summary>Side of one grid cell in world units; smaller is finer and slower.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => _cellSize = value > 0.001f ? value : throw new ArgumentOutOfRangeException(nameof(value), "cell size must be positive");
    }

    /// <summary>Walls and floor edges are pushed back by this much so an agent's body never overlaps them.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set => _agentRadius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "agent radius cannot be negative");
    }

    /// <summary>Blocking boxes entirely above a floor's height plus this much do not block it (overhangs, lintels).</summary>
    public float AgentHeight
    {
        get => _agentHeight;
        set => _agentHeight = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "agent height must be positive");
    }

    internal List<Floor> Floors => _floors;
    internal List<Blocker> Blockers => _blockers;
    internal List<Floor> CollectedFloors => _collectedFloors;
    internal List<Blocker> CollectedBlockers => _collectedBlockers;

    /// <summary>Adds a walkable rectangle; returns a handle for <see cref="RemoveFloor"/>.</summary>
    public int AddFloor(float minX, float minZ, float maxX, float maxZ, float height = 0f)
    {
        if (maxX < minX) (minX, maxX) = (maxX, minX);
        if (maxZ < minZ) (minZ, maxZ) = (maxZ, minZ);
        var list = _collecting ? _collectedFloors : _floors;
        list.Add(new Floor { MinX = minX, MinZ = minZ, MaxX = maxX, MaxZ = maxZ, Height = height, Active = true });
        // floors from sources get no usable handle: they are gone at the next rebuild anyway
        return _collecting ? -1 : list.Count - 1;
    }

    /// <summary>
    /// Adds the floor tiles of a level authored as rows of characters: <paramref name="floor"/> marks a
    /// walkable tile, anything else is empty. Row 0 is at <paramref name="origin"/>.Z, growing along +Z.
    /// </summary>
    public void AddFloorTiles(IReadOnlyList<string> rows, float tileSize, Vector3 origin, char floor = '.')
    {
        if (rows == null) throw new ArgumentNullException(nameof(rows));
        for (int z = 0; z < rows.Count; z++)
        {
            string row = rows[z] ?? string.Empty;
            int x = 0;
            while (x < row.Length)
            {
                if (row[x] != floor) { x++; continue; }
                int start = x;
                while (x < row.Length && row[x] == floor) x++;
                // one rectangle per run keeps the floor list short
                AddFloor(origin.X + start * tileSize, origin.Z + z * tileSize,
                    origin.X + x * tileSize, origin.Z + (z + 1) * tileSize, origin.Y);
            }
        }
    }

    /// <summary>Adds an axis-aligned box that agents cannot enter; returns a handle for <see cref="RemoveBlocker"/>.</summary>
    public int AddBlocker(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var list = _collecting ? _collectedBlockers : _blockers;
        list.Add(new Blocker { Min = center - half, Max = center + half, Active = true });
        return _collecting ? -1 : list.Count - 1;
    }

    public void RemoveFloor(int handle)
    {
        if (handle < 0 || handle >= _floors.Count) return;
        var f = _floors[handle];
        f.Active = false;
        _floors[handle] = f;
    }

    public void RemoveBlocker(int handle)
    {
        if (handle < 0 || handle >= _blockers.Count) return;
        var b = _blockers[handle];
        b.Active = false;
        _blockers[handle] = b;
    }

    public void AddSource(INavigationSource source)
    {
        if (source != null && !_sources.Contains(source)) _sources.Add(source);
    }

    public void RemoveSource(INavigationSource source) => _sources.Remove(source);

    /// <summary>Forgets every floor, blocker and source.</summary>
    public void Clear()
    {
        _floors.Clear();
        _blockers.Clear();
        _sources.Clear();
        _collectedFloors.Clear();
        _collectedBlockers.Clear();
    }

    /// <summary>Drops what the sources gave last time and asks them again.</summary>
    internal void CollectSources()
    {
        _collectedFloors.Clear();
        _collectedBlockers.Clear();
        _collecting = true;
        try
        {
            for (int i = 0; i < _sources.Count; i++)
            {
                try { _sources[i].Collect(this); }
                catch (Exception e) { NavigationLog.Exception(e); }
            }
        }
        finally { _collecting = false; }
    }
}
