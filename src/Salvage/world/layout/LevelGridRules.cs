namespace Implementations.Layout;

/// <summary>One thing wrong with authored grid rows: the row and column it is at (-1 for the whole grid or row).</summary>
public readonly record struct GridProblem(int Row, int Column, string Message);

/// <summary>
/// The characters of a level grid and what makes a grid buildable: rows of one length, known
/// characters, and at least one walkable floor cell. The run-time build and the content check share it.
/// </summary>
public static class LevelGridRules
{
    /// <summary>The legend, as error texts and the authoring guide write it.</summary>
    public const string Legend = "'#' wall, '.' floor, ',' second floor, 'D' door, 'W' window, 'H' hole, 'R' low wall, 'C' crate, 'B' barrel, 'P' pipe, 'M' machine, ' ' nothing";

    public static bool TryRead(char character, out GridCell cell)
    {
        cell = character switch
        {
            ' ' => GridCell.Nothing,
            '.' => GridCell.Floor,
            ',' => GridCell.AltFloor,
            'H' => GridCell.Hole,
            '#' => GridCell.Wall,
            'D' => GridCell.Door,
            'W' => GridCell.Window,
            'R' => GridCell.LowWall,
            'C' => GridCell.Crate,
            'B' => GridCell.Barrel,
            'P' => GridCell.Pipe,
            'M' => GridCell.Machine,
            _ => (GridCell)(-1),
        };
        return (int)cell >= 0;
    }

    /// <summary>Full-height walls: door and window cells are walls with something set in them.</summary>
    public static bool IsWall(GridCell cell) => cell is GridCell.Wall or GridCell.Door or GridCell.Window;

    /// <summary>Cells that stand on a floor tile (props and low walls included).</summary>
    public static bool HasFloor(GridCell cell) => cell is not (GridCell.Nothing or GridCell.Wall or GridCell.Door or GridCell.Window);

    /// <summary>Things standing on the floor that block walking and give cover.</summary>
    public static bool IsProp(GridCell cell) => cell is GridCell.LowWall or GridCell.Crate or GridCell.Barrel or GridCell.Pipe or GridCell.Machine;

    /// <summary>Floor with nothing on it.</summary>
    public static bool IsWalkable(GridCell cell) => cell is GridCell.Floor or GridCell.AltFloor or GridCell.Hole;

    /// <summary>Every problem of the rows, in reading order; none for a grid that builds as authored.</summary>
    public static List<GridProblem> Problems(IReadOnlyList<string> rows)
    {
        var problems = new List<GridProblem>();
        if (rows == null || rows.Count == 0)
        {
            problems.Add(new GridProblem(-1, -1, "the grid has no rows"));
            return problems;
        }
        var width = rows[0]?.Length ?? 0;
        var walkable = false;
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r] ?? string.Empty;
            if (row.Length != width)
                problems.Add(new GridProblem(r, -1, $"row {r} is {row.Length} cells long and row 0 is {width}: every row must be as long as the first"));
            for (var c = 0; c < row.Length; c++)
            {
                if (!TryRead(row[c], out var cell))
                    problems.Add(new GridProblem(r, c, $"unknown cell '{row[c]}' at column {c} of row {r}; the cells are {Legend}"));
                else if (IsWalkable(cell))
                    walkable = true;
            }
        }
        if (width == 0)
            problems.Add(new GridProblem(0, -1, "row 0 is empty"));
        if (!walkable)
            problems.Add(new GridProblem(-1, -1, "the grid has no floor to walk on (no '.', ',' or 'H' cell)"));
        return problems;
    }
}
