using System.Numerics;
using Salvage.Platform;

namespace Implementations.Layout;

/// <summary>
/// A level's floor, walls and props authored as rows of characters (see <see cref="LevelGridRules.Legend"/>).
/// When the object is first enabled the grid is built under it: textured floor tiles on the Ground layer,
/// walls <c>_wallHeight</c> high with colliders on the Wall layer, props with colliders that give cover,
/// and the walkable surface of the navigation system (floor cells; walls are left out, props block).
/// Row 0 is the far (+Z) edge, column 0 the left (-X) edge, and the grid is centred on the object, which
/// is used unrotated and unscaled. A grid with problems is logged once and built from the cells it knows.
/// </summary>
public class LevelGrid : Component, INavigationSource
{
    private const float FloorThickness = 0.2f;
    private const float FloorColliderThickness = 0.5f;
    private const float LowWallHeight = 1.0f;
    private const float PanelDepth = 0.06f;

    // Authored: the rows (row 0 is the far edge) and the side of one square cell in metres.
    protected string[] _rows = Array.Empty<string>();
    protected float _cellSize = 1.5f;
    protected float _wallHeight = 3f;

    // Authored palette.
    protected Color _floorColor = Color.Parse("#9A9A94");
    protected string _floorTexture = "checker";
    protected Color _altFloorColor = Color.Parse("#6C7A80");
    protected string _altFloorTexture;
    protected Color _holeColor = Color.Parse("#15110E");
    protected Color _wallColor = Color.Parse("#77726A");
    protected string _wallTexture;
    protected Color _wallTopColor = Color.Parse("#3A3734");
    protected Color _doorColor = Color.Parse("#4A3020");
    protected Color _windowColor = Color.Parse("#7FA8C8");
    protected Color _lowWallColor = Color.Parse("#8A8378");
    protected Color _crateColor = Color.Parse("#A67C45");
    protected string _crateTexture;
    protected Color _barrelColor = Color.Parse("#B0442E");
    protected Color _pipeColor = Color.Parse("#5E7F8C");
    protected Color _machineColor = Color.Parse("#C7A23A");
    protected Color _machineLightColor = Color.Parse("#60FF90");
    // The background the camera clears to while the level is on; a clear colour leaves it alone.
    protected Color _backdropColor = Color.Clear;

    private GridCell[,] _cells = new GridCell[0, 0];
    private readonly List<(Vector3 Centre, Vector3 Size)> _blockers = new();
    private readonly List<(int C0, int R0, int C1, int R1)> _floorRects = new();
    private SceneObject _built;
    private NavigationSystem _navigation;

    public int Width => _cells.GetLength(1);
    public int Height => _cells.GetLength(0);
    public float CellSize => _cellSize;
    public float WallHeight => _wallHeight;

    /// <summary>The cell at a column and row; <see cref="GridCell.Nothing"/> outside the grid.</summary>
    public GridCell CellAt(int column, int row) =>
        column >= 0 && row >= 0 && column < Width && row < Height ? _cells[row, column] : GridCell.Nothing;

    /// <summary>The world point at floor height in the middle of a cell.</summary>
    public Vector3 CellCentre(int column, int row) => Transform.Position + LocalCentre(column, row);

    /// <summary>The object everything was built under (null before the first enable).</summary>
    public SceneObject Built => _built;

    /// <summary>Sets the rows before the first enable (grids made in code).</summary>
    public void SetRows(float cellSize, params string[] rows)
    {
        _cellSize = cellSize;
        _rows = rows;
    }

    protected override void OnEnable()
    {
        if (_built == null)
            Build();
        _navigation = Engine.Current?.GetOrAddSystem<NavigationSystem>();
        if (_navigation != null)
        {
            _navigation.Builder.AddSource(this);
            _navigation.Rebuild();
        }
        if (_backdropColor.A > 0f && Camera.Main is { } camera)
            camera.Background = _backdropColor;
    }

    protected override void OnDisable()
    {
        if (_navigation == null)
            return;
        _navigation.Builder.RemoveSource(this);
        _navigation.Rebuild();
        _navigation = null;
    }

    void INavigationSource.Collect(NavigationSurfaceBuilder builder)
    {
        var origin = Transform.Position;
        foreach (var (c0, r0, c1, r1) in _floorRects)
        {
            var a = origin + LocalCentre(c0, r1) - new Vector3(_cellSize, 0f, _cellSize) * 0.5f;
            var b = origin + LocalCentre(c1, r0) + new Vector3(_cellSize, 0f, _cellSize) * 0.5f;
            builder.AddFloor(a.X, a.Z, b.X, b.Z, origin.Y);
        }
        foreach (var (centre, size) in _blockers)
            builder.AddBlocker(origin + centre, size);
    }

    private Vector3 LocalCentre(int column, int row) =>
        new((column + 0.5f - Width * 0.5f) * _cellSize, 0f, (Height * 0.5f - row - 0.5f) * _cellSize);

    private void Build()
    {
        ReadCells();
        _built = new SceneObject("Layout", Transform, active: false);
        BuildFloor();
        BuildWalls();
        BuildProps();
        _built.SetActive(true);
    }

    private void ReadCells()
    {
        if (_cellSize <= 0f)
        {
            Log.Error($"LevelGrid '{Name}': the cell size {_cellSize} must be above 0; 1.5 is used");
            _cellSize = 1.5f;
        }
        var problems = LevelGridRules.Problems(_rows);
        if (problems.Count > 0)
            Log.Error($"LevelGrid '{Name}': {problems[0].Message}" + (problems.Count > 1 ? $" (and {problems.Count - 1} more)" : ""));
        var rows = _rows ?? Array.Empty<string>();
        var width = 0;
        foreach (var row in rows)
            width = Math.Max(width, row?.Length ?? 0);
        _cells = new GridCell[rows.Length, width];
        for (var r = 0; r < rows.Length; r++)
        {
            var row = rows[r] ?? string.Empty;
            for (var c = 0; c < row.Length; c++)
                _cells[r, c] = LevelGridRules.TryRead(row[c], out var cell) ? cell : GridCell.Nothing;
        }
    }

    // Floor: one tile per cell (so the texture repeats per cell) and one collider per merged rectangle.
    private void BuildFloor()
    {
        var tiles = new SceneObject("Floor Tiles", _built.Transform) { Layer = Layers.Ground };
        var mesh = new Mesh { Name = "Floor Tiles" };
        var tile = new Vector3(_cellSize, FloorThickness, _cellSize);
        for (var r = 0; r < Height; r++)
            for (var c = 0; c < Width; c++)
            {
                var cell = _cells[r, c];
                if (!LevelGridRules.HasFloor(cell))
                    continue;
                var centre = LocalCentre(c, r);
                mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, tile, centre - new Vector3(0f, FloorThickness * 0.5f, 0f), null, cell == GridCell.AltFloor ? 1 : 0));
                if (cell == GridCell.Hole)
                    mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, new Vector3(_cellSize * 0.8f, 0.02f, _cellSize * 0.8f), centre + new Vector3(0f, 0.01f, 0f), null, 2));
            }
        AddRenderer(tiles, mesh,
            new Material(_floorColor, "Floor") { TextureKey = _floorTexture },
            new Material(_altFloorColor, "Second Floor") { TextureKey = _altFloorTexture },
            new Material(_holeColor, "Hole"));

        _floorRects.Clear();
        _floorRects.AddRange(Merge(LevelGridRules.HasFloor));
        var n = 0;
        foreach (var rect in _floorRects)
        {
            var (centre, size) = RectBox(rect, FloorColliderThickness);
            var floor = new SceneObject($"Floor {n++}", _built.Transform) { Layer = Layers.Ground };
            floor.Transform.LocalPosition = centre - new Vector3(0f, FloorColliderThickness * 0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = size;
        }
    }

    // Walls: a textured block per cell with doors and windows on the sides that face floor, a dark cap per
    // merged rectangle (what the steep camera mostly sees), and one collider per merged rectangle.
    private void BuildWalls()
    {
        var blocks = new SceneObject("Wall Tiles", _built.Transform) { Layer = Layers.Wall };
        var mesh = new Mesh { Name = "Wall Tiles" };
        var block = new Vector3(_cellSize, _wallHeight, _cellSize);
        for (var r = 0; r < Height; r++)
            for (var c = 0; c < Width; c++)
            {
                var cell = _cells[r, c];
                if (!LevelGridRules.IsWall(cell))
                    continue;
                var centre = LocalCentre(c, r);
                mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, block, centre + new Vector3(0f, _wallHeight * 0.5f, 0f), null, 0));
                if (cell != GridCell.Wall)
                    AddPanels(mesh, c, r, centre, cell == GridCell.Door);
            }
        var walls = Merge(LevelGridRules.IsWall);
        foreach (var rect in walls)
        {
            var (centre, size) = RectBox(rect, 0.08f);
            mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, size + new Vector3(0.02f, 0f, 0.02f), centre + new Vector3(0f, _wallHeight + 0.04f, 0f), null, 1));
        }
        AddRenderer(blocks, mesh,
            new Material(_wallColor, "Wall") { TextureKey = _wallTexture },
            new Material(_wallTopColor, "Wall Top"),
            new Material(_doorColor, "Door"),
            new Material(_windowColor, "Window") { EmissionColor = Shade(_windowColor, 0.25f) });

        var n = 0;
        foreach (var rect in walls)
        {
            var (centre, size) = RectBox(rect, _wallHeight);
            var wall = new SceneObject($"Wall {n++}", _built.Transform) { Layer = Layers.Wall };
            wall.Transform.LocalPosition = centre + new Vector3(0f, _wallHeight * 0.5f, 0f);
            wall.AddComponent<BoxCollider>().Size = size;
        }
    }

    private void AddPanels(Mesh mesh, int c, int r, Vector3 centre, bool door)
    {
        var width = _cellSize * (door ? 0.7f : 0.65f);
        var height = door ? MathF.Min(2.2f, _wallHeight - 0.3f) : MathF.Min(1.0f, _wallHeight * 0.4f);
        var y = door ? height * 0.5f : _wallHeight * 0.55f;
        var half = _cellSize * 0.5f + PanelDepth * 0.5f;
        // +Z is the row above, -Z the row below, -X the column to the left, +X the one to the right
        if (LevelGridRules.HasFloor(CellAt(c, r - 1)))
            mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, new Vector3(width, height, PanelDepth), centre + new Vector3(0f, y, half), null, door ? 2 : 3));
        if (LevelGridRules.HasFloor(CellAt(c, r + 1)))
            mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, new Vector3(width, height, PanelDepth), centre + new Vector3(0f, y, -half), null, door ? 2 : 3));
        if (LevelGridRules.HasFloor(CellAt(c - 1, r)))
            mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, new Vector3(PanelDepth, height, width), centre + new Vector3(-half, y, 0f), null, door ? 2 : 3));
        if (LevelGridRules.HasFloor(CellAt(c + 1, r)))
            mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, new Vector3(PanelDepth, height, width), centre + new Vector3(half, y, 0f), null, door ? 2 : 3));
    }

    // Props: one object each with its looks and a box collider on the Wall layer, so they stop shots and
    // block lines of sight (cover), and the same box as a navigation blocker.
    private void BuildProps()
    {
        _blockers.Clear();
        var s = _cellSize;
        for (var r = 0; r < Height; r++)
            for (var c = 0; c < Width; c++)
            {
                var cell = _cells[r, c];
                if (!LevelGridRules.IsProp(cell))
                    continue;
                var mesh = new Mesh { Name = cell.ToString() };
                Vector3 size;
                Material[] materials;
                switch (cell)
                {
                    case GridCell.LowWall:
                        size = new Vector3(s, LowWallHeight, s);
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, size, new Vector3(0f, size.Y * 0.5f, 0f)));
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, new Vector3(s + 0.04f, 0.06f, s + 0.04f), new Vector3(0f, size.Y + 0.03f, 0f), null, 1));
                        materials = new[] { new Material(_lowWallColor, "Low Wall") { TextureKey = _wallTexture }, new Material(_wallTopColor, "Wall Top") };
                        break;
                    case GridCell.Crate:
                        size = new Vector3(s * 0.8f);
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, size, new Vector3(0f, size.Y * 0.5f, 0f)));
                        materials = new[] { new Material(_crateColor, "Crate") { TextureKey = _crateTexture } };
                        break;
                    case GridCell.Barrel:
                        size = new Vector3(s * 0.55f, 1.1f, s * 0.55f);
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Cylinder, size, new Vector3(0f, size.Y * 0.5f, 0f)));
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Cylinder, new Vector3(size.X * 1.04f, 0.06f, size.Z * 1.04f), new Vector3(0f, size.Y * 0.7f, 0f), null, 1));
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Cylinder, new Vector3(size.X * 1.04f, 0.06f, size.Z * 1.04f), new Vector3(0f, size.Y * 0.3f, 0f), null, 1));
                        materials = new[] { new Material(_barrelColor, "Barrel"), new Material(Shade(_barrelColor, 0.6f), "Barrel Band") };
                        break;
                    case GridCell.Pipe:
                        // a run of pipes lies along Z when its neighbours are above or below, else along X
                        var alongZ = CellAt(c, r - 1) == GridCell.Pipe || CellAt(c, r + 1) == GridCell.Pipe;
                        var thick = s * 0.4f;
                        size = alongZ ? new Vector3(thick, thick + 0.2f, s) : new Vector3(s, thick + 0.2f, thick);
                        var lying = alongZ ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f) : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Cylinder, new Vector3(thick, s, thick), new Vector3(0f, 0.2f + thick * 0.5f, 0f), lying));
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, alongZ ? new Vector3(thick * 1.3f, 0.2f, 0.15f) : new Vector3(0.15f, 0.2f, thick * 1.3f), new Vector3(0f, 0.1f, 0f), null, 1));
                        materials = new[] { new Material(_pipeColor, "Pipe"), new Material(Shade(_pipeColor, 0.55f), "Pipe Stand") };
                        break;
                    default:
                        size = new Vector3(s * 0.85f, 1.5f, s * 0.85f);
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, new Vector3(size.X, 1.1f, size.Z), new Vector3(0f, 0.55f, 0f)));
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, new Vector3(size.X * 0.55f, 0.4f, size.Z * 0.6f), new Vector3(0f, 1.3f, -size.Z * 0.1f), null, 1));
                        mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, new Vector3(size.X * 0.3f, 0.12f, 0.04f), new Vector3(0f, 0.8f, -size.Z * 0.5f - 0.02f), null, 2));
                        materials = new[] { new Material(_machineColor, "Machine"), new Material(Shade(_machineColor, 0.6f), "Machine Top"), new Material(_machineLightColor, "Machine Light") { EmissionColor = _machineLightColor } };
                        break;
                }
                var prop = new SceneObject($"{cell} {c},{r}", _built.Transform) { Layer = Layers.Wall };
                prop.Transform.LocalPosition = LocalCentre(c, r);
                AddRenderer(prop, mesh, materials);
                var collider = prop.AddComponent<BoxCollider>();
                collider.Size = size;
                collider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
                _blockers.Add((LocalCentre(c, r) + new Vector3(0f, size.Y * 0.5f, 0f), size));
            }
    }

    // darker or lighter, keeping the colour opaque
    private static Color Shade(Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);

    private static void AddRenderer(SceneObject target, Mesh mesh, params Material[] materials)
    {
        if (mesh.Parts.Count == 0)
            return;
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = new List<Material>(materials);
    }

    /// <summary>The centre (at floor height) and size of a rectangle of cells, <paramref name="height"/> tall.</summary>
    private (Vector3 Centre, Vector3 Size) RectBox((int C0, int R0, int C1, int R1) rect, float height)
    {
        var centre = (LocalCentre(rect.C0, rect.R0) + LocalCentre(rect.C1, rect.R1)) * 0.5f;
        var size = new Vector3((rect.C1 - rect.C0 + 1) * _cellSize, height, (rect.R1 - rect.R0 + 1) * _cellSize);
        return (centre, size);
    }

    /// <summary>
    /// Covers the cells that match with few rectangles (inclusive corners): runs along each row, each
    /// grown down over the rows below that have the same run.
    /// </summary>
    private List<(int C0, int R0, int C1, int R1)> Merge(Func<GridCell, bool> matches)
    {
        var rects = new List<(int, int, int, int)>();
        var taken = new bool[Height, Width];
        for (var r = 0; r < Height; r++)
        {
            var c = 0;
            while (c < Width)
            {
                if (taken[r, c] || !matches(_cells[r, c])) { c++; continue; }
                var c1 = c;
                while (c1 + 1 < Width && !taken[r, c1 + 1] && matches(_cells[r, c1 + 1])) c1++;
                var r1 = r;
                while (r1 + 1 < Height && RunMatches(r1 + 1, c, c1, matches, taken)) r1++;
                for (var rr = r; rr <= r1; rr++)
                    for (var cc = c; cc <= c1; cc++)
                        taken[rr, cc] = true;
                rects.Add((c, r, c1, r1));
                c = c1 + 1;
            }
        }
        return rects;
    }

    private bool RunMatches(int row, int c0, int c1, Func<GridCell, bool> matches, bool[,] taken)
    {
        for (var c = c0; c <= c1; c++)
            if (taken[row, c] || !matches(_cells[row, c]))
                return false;
        return true;
    }
}
