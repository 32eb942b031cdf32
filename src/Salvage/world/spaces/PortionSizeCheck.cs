using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// A content check of the game's own: every discovery-space or factory behaviour must split transfers
/// with a <c>_moveCount</c> of at least 1 (a space divides an amount by it, a factory takes portions of
/// it: 0 would divide by zero or take nothing for ever). A missing value is 0 and fails too.
/// </summary>
public static class PortionSizeCheck
{
    private static readonly string[] Behaviours = { nameof(DiscoverySpaceBehaviour), nameof(FactoryBehaviour) };

    public static void Check(ContentLibrary library, ContentErrors errors)
    {
        foreach (var key in library.Keys())
        {
            var file = Path.Combine(library.Root, key + ".json");
            if (!File.Exists(file))
                continue;
            JToken document;
            try
            {
                document = JToken.Parse(File.ReadAllText(file));
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                continue; // the loader reports documents that cannot be read
            }
            CheckToken(document, key, errors);
        }
    }

    private static void CheckToken(JToken token, string key, ContentErrors errors)
    {
        if (token is JObject obj && obj["$type"] is JValue { Value: string type } && Array.IndexOf(Behaviours, type) >= 0)
        {
            var moveCount = obj["_moveCount"];
            var value = moveCount is JValue { Type: JTokenType.Integer } number ? number.Value<long>() : 0;
            if (value < 1)
                errors.Add(key, "$." + (moveCount?.Path ?? obj.Path + "._moveCount").TrimStart('.'),
                    $"a {type} needs a _moveCount (portion size) of at least 1, not {(moveCount == null ? "none" : moveCount.ToString(Formatting.None))}");
        }
        foreach (var child in token.Children())
            CheckToken(child, key, errors);
    }
}
