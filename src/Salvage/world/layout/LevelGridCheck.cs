using Implementations.Frame.Validation;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Implementations.Layout;

/// <summary>
/// Checks every authored <see cref="LevelGrid"/> of the content folder with the build's own rules: rows
/// of texts of one length, known characters, some floor to walk on, a cell size above 0. Each error names
/// the document and the JSON path of the row (or of the member, or of the component when it is left out).
/// </summary>
public static class LevelGridCheck
{
    public static void Check(ContentLibrary library, ContentErrors errors)
    {
        var content = new AuthoredContent(library);
        foreach (var key in content.Keys)
            foreach (var found in content.ObjectsOf(key))
                if (typeof(LevelGrid).IsAssignableFrom(found.Type))
                    CheckGrid(found.Key, found.Json, errors);
    }

    private static void CheckGrid(string key, JObject grid, ContentErrors errors)
    {
        if (grid["_cellSize"] is JValue { Type: JTokenType.Integer or JTokenType.Float } size && (double)size <= 0)
            errors.Add(key, AuthoredContent.PathOf(size), $"the cell size must be above 0, found {size}");

        if (grid["_rows"] is not JArray rows)
        {
            var at = grid["_rows"] ?? grid;
            errors.Add(key, AuthoredContent.PathOf(at), "a level grid needs its rows: a list of texts, one character per cell");
            return;
        }
        var texts = new List<string>();
        foreach (var row in rows)
        {
            if (row is JValue { Type: JTokenType.String } text)
                texts.Add((string)text);
            else
            {
                // the load itself reports a row that is no text; the rest of the grid is still checked
                texts.Add(null);
            }
        }
        foreach (var problem in LevelGridRules.Problems(texts))
        {
            if (problem.Row >= 0 && texts[problem.Row] == null)
                continue;
            var at = problem.Row >= 0 ? rows[problem.Row] : rows;
            errors.Add(key, AuthoredContent.PathOf(at), problem.Message);
        }
    }
}
