namespace Salvage.Platform;

/// <summary>
/// An authored icon sheet: one texture cut into a grid of equal cells, numbered row by row from the
/// top-left. Labels draw <c>&lt;sprite=N&gt;</c> from it.
/// </summary>
public sealed class UiSpriteSheet
{
    public string TextureKey { get; set; }

    public int Columns { get; set; } = 1;

    public int Rows { get; set; } = 1;

    public int Count => Math.Max(0, Columns) * Math.Max(0, Rows);

    /// <summary>The cell of icon N as fractions of the texture (x right, y down from the top-left); false when out of range.</summary>
    public bool TryGetCell(int index, out UiRect cell)
    {
        cell = default;
        if (index < 0 || index >= Count) return false;
        var width = 1f / Columns;
        var height = 1f / Rows;
        cell = new UiRect(index % Columns * width, index / Columns * height, width, height);
        return true;
    }
}
