using System.Numerics;
using Implementations.Layout;
using Salvage.Platform;
using Salvage.Tests.Content;

namespace Salvage.Tests.World;

/// <summary>
/// A level grid built on the headless host: what stands on each cell is found by rays from above (walls
/// and props on the Wall layer, floor on the Ground layer), what can be walked by the navigation surface.
/// The authored content check reports bad grids at the row that is wrong.
/// </summary>
public sealed class LevelGridTests : IDisposable
{
    private const float Cell = 1.5f;
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    // a probe: column, row, the height of the solid top on the Wall layer (null: none), floor under it, walkable
    public record Probe(int Column, int Row, float? Top, bool Ground, bool Walkable);

    public static TheoryData<string, string[], int, Probe[]> Grids => new()
    {
        {
            "a room with a crate in the middle",
            new[]
            {
                "#####",
                "#...#",
                "#.C.#",
                "#...#",
                "#####",
            },
            9,
            new[]
            {
                new Probe(2, 2, 1.2f, true, false),   // the crate: cover 0.8 cells high, not walkable
                new Probe(1, 1, null, true, true),
                new Probe(3, 3, null, true, true),
                new Probe(0, 2, 3f, false, false),    // the west wall, 3 m high
                new Probe(4, 4, 3f, false, false),
            }
        },
        {
            "an L-shaped room with a hole, a door, a window and nothing outside",
            new[]
            {
                "#D#  ",
                "#H#  ",
                "#..W#",
                "#...#",
                "#####",
            },
            6,
            new[]
            {
                new Probe(1, 1, null, true, true),    // the hole is floor crawlers come up through
                new Probe(1, 0, 3f, false, false),    // the door is set in a wall
                new Probe(3, 2, 3f, false, false),    // so is the window
                new Probe(4, 0, null, false, false),  // nothing: no floor, no wall
                new Probe(3, 3, null, true, true),
            }
        },
        {
            "props of every kind across a hall",
            new[]
            {
                "#######",
                "#.....#",
                "#RBPM,#",
                "#.....#",
                "#######",
            },
            15,
            new[]
            {
                new Probe(1, 2, 1.0f, true, false),   // low wall
                new Probe(2, 2, 1.1f, true, false),   // barrel
                new Probe(3, 2, 0.8f, true, false),   // pipe on its stands
                new Probe(4, 2, 1.5f, true, false),   // machine
                new Probe(5, 2, null, true, true),    // second floor colour, walkable
                new Probe(3, 1, null, true, true),
            }
        },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_builds_floor_tiles_walls_props_and_the_walkable_surface(string what, string[] rows, int floorTiles, Probe[] probes)
    {
        var grid = Build(new Vector3(10f, 0f, -4f), rows);

        var tiles = grid.Built.Transform.Find("Floor Tiles")!.SceneObject.GetComponent<MeshRenderer>();
        Assert.Equal(floorTiles, tiles.Mesh.Parts.Count(p => p.Size.Y > 0.1f));
        Assert.Equal("checker", tiles.GetMaterial(0).TextureKey);
        var surface = Engine.Current!.GetSystem<NavigationSystem>()!.Surface;
        foreach (var probe in probes)
        {
            var centre = grid.CellCentre(probe.Column, probe.Row);
            var at = $"{what}: cell {probe.Column},{probe.Row}";
            var hitWall = Salvage.Platform.Physics.Raycast(centre + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var wall, 20f, LayerMask.GetMask("Wall"));
            Assert.True(hitWall == probe.Top.HasValue, $"{at}: a solid top expected {probe.Top.HasValue}, found {hitWall}");
            if (probe.Top is { } top)
                Assert.True(MathF.Abs(wall.Point.Y - top) < 0.02f, $"{at}: the top is at {wall.Point.Y}, expected {top}");
            var hitGround = Salvage.Platform.Physics.Raycast(centre + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, out var ground, 2f, LayerMask.GetMask("Ground"));
            Assert.True(hitGround == probe.Ground, $"{at}: floor expected {probe.Ground}, found {hitGround}");
            if (hitGround)
                Assert.True(MathF.Abs(ground.Point.Y) < 0.02f, $"{at}: the floor is at {ground.Point.Y}");
            Assert.True(surface.IsOnSurface(centre) == probe.Walkable, $"{at}: walkable expected {probe.Walkable}");
        }
    }

    [Fact]
    public void The_walkable_surface_goes_with_the_grid_and_a_path_leads_round_the_cover()
    {
        var grid = Build(Vector3.Zero,
            "#######",
            "#.....#",
            "#.CCC.#",
            "#.....#",
            "#######");
        var surface = Engine.Current!.GetSystem<NavigationSystem>()!.Surface;
        var path = new NavigationPath();

        Assert.True(surface.FindPath(grid.CellCentre(3, 1), grid.CellCentre(3, 3), path));
        // straight down is blocked by the crates, so the path turns at one end of the row
        Assert.True(path.Corners.Count > 2);
        Assert.Contains(path.Corners, p => MathF.Abs(p.X) > Cell * 1.4f);

        grid.SceneObject.SetActive(false);
        Assert.False(surface.IsOnSurface(grid.CellCentre(1, 1)));
        grid.SceneObject.SetActive(true);
        Assert.True(surface.IsOnSurface(grid.CellCentre(1, 1)));
    }

    public static TheoryData<string, string, string, string> BadGrids => new()
    {
        // what is wrong, the component's members, the path of the error below the component, a part of its message
        { "a ragged row", """ "_rows": [ "###", "#.", "###" ] """, "._rows[1]", "row 1 is 2 cells long and row 0 is 3" },
        { "an unknown character", """ "_rows": [ "###", "#x#", "###" ] """, "._rows[1]", "unknown cell 'x' at column 1 of row 1" },
        { "no floor", """ "_rows": [ "###", "#C#", "###" ] """, "._rows", "no floor to walk on" },
        { "no rows", """ "_rows": [] """, "._rows", "the grid has no rows" },
        { "rows left out", """ "_cellSize": 2 """, "", "needs its rows" },
        { "a cell size of 0", """ "_cellSize": 0, "_rows": [ "#.#" ] """, "._cellSize", "the cell size must be above 0" },
    };

    [Theory]
    [MemberData(nameof(BadGrids))]
    public void A_bad_grid_is_a_content_error_naming_the_document_and_the_row(string what, string members, string path, string fragment)
    {
        var root = Path.Combine(Path.GetTempPath(), "salvage-grid-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "scenes", "Yard.json"),
                $$"""{ "objects": [ { "name": "Light" }, { "name": "Grid", "components": [ { "$type": "LevelGrid", {{members}} } ] } ] }""");

            var errors = ContentValidator.ValidateAll(root, LevelGridCheck.Check);

            Assert.True(errors.Any(e => e.Key == "scenes/Yard" && e.Path == "$.objects[1].components[0]" + path && e.Message.Contains(fragment)),
                $"{what}: expected $.objects[1].components[0]{path}: ...{fragment}..., found:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Every_shipped_level_has_a_grid_that_passes_the_check()
    {
        Assert.Empty(ContentValidator.ValidateAll(ShippedCopy.ShippedRoot, LevelGridCheck.Check));
        for (var level = 1; level <= 5; level++)
        {
            var text = File.ReadAllText(Path.Combine(ShippedCopy.ShippedRoot, "scenes", $"Level{level}.json"));
            Assert.Contains("\"LevelGrid\"", text);
        }
    }

    private LevelGrid Build(Vector3 position, params string[] rows)
    {
        var obj = new SceneObject("Grid", null, active: false);
        obj.Transform.Position = position;
        var grid = obj.AddComponent<LevelGrid>();
        grid.SetRows(Cell, rows);
        obj.SetActive(true);
        _host.Step();
        return grid;
    }
}
