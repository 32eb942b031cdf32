using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Implementations.Spawning;

/// <summary>
/// A content check of the game's own: every character group (boss groups too) whose kind weights add up
/// to less than 99 is reported, since a roll above the total brings no enemy out. A warning, not an
/// error: the group still runs and skips such rolls.
/// </summary>
public static class SpawnWeightsCheck
{
    public const int FullWeight = 99;

    /// <summary>One text per group found short, naming the document and the JSON path of its weights.</summary>
    public static IReadOnlyList<string> Check(string contentRoot)
    {
        var warnings = new List<string>();
        if (contentRoot == null || !Directory.Exists(contentRoot))
            return warnings;
        var files = Directory.GetFiles(contentRoot, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            JToken document;
            try
            {
                document = JToken.Parse(File.ReadAllText(file));
            }
            catch (JsonException)
            {
                continue; // the loader reports documents that do not parse
            }
            var key = Path.ChangeExtension(Path.GetRelativePath(contentRoot, file), null).Replace('\\', '/');
            CheckToken(document, key, warnings);
        }
        return warnings;
    }

    private static void CheckToken(JToken token, string key, List<string> warnings)
    {
        if (token is JObject obj)
        {
            var type = (obj["$type"] as JValue)?.Value as string;
            if ((type == nameof(CharactersGroup) || type == nameof(BossGroup)) && obj["_unitContracts"] is JObject contracts)
            {
                var total = 0;
                foreach (var entry in contracts.Properties())
                    if (int.TryParse(entry.Name, out var weight))
                        total += weight;
                if (total < FullWeight)
                    warnings.Add($"{key}: $.{contracts.Path}: the kind weights add up to {total}, under {FullWeight}: rolls above {total} bring out no enemy");
            }
        }
        foreach (var child in token.Children())
            CheckToken(child, key, warnings);
    }
}
