/*
 * Checks each upgrade config's tracks against its table of starting steps and against the range of
 * levels, adding what it finds to the error collector. CheckConfig goes through a track's steps
 * twice: the first pass collects their ids, which locates the starting step, and the second uses
 * that position to decide which steps need a price. A track can therefore yield several errors in
 * one run.
 */
using Implementations.Upgrades;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Implementations.Frame.Validation;

/// <summary>
/// Upgrade tracks that can be played through: each track has a starting step that is one of its steps,
/// every later step has an item price (it is bought, so it must be priced), step ids are unique in their
/// track, and no step unlocks at a level index the levels never reach.
/// </summary>
internal static class UpgradeLinks
{
    public static void Check(AuthoredContent content, AuthoredLevels levels, ContentErrors errors)
    {
        foreach (var (key, json) in content.AssetsOf<UpgradeConfig>())
            CheckConfig(content, key, json, levels, errors);
    }

    private static void CheckConfig(AuthoredContent content, string key, JObject json, AuthoredLevels levels, ContentErrors errors)
    {
        var starting = json["_startingUpgrades"] as JObject;
        var tracks = json["_upgradeDatas"] as JObject;
        // This comes before the null check on tracks, so a config with starting steps but no
        // _upgradeDatas gets an error for each of them.
        if (starting != null)
            foreach (var entry in starting.Properties())
                if (tracks?[entry.Name] == null)
                    errors.Add(key, AuthoredContent.PathOf(entry), $"a starting step for the track '{entry.Name}', which _upgradeDatas does not have");
        if (tracks == null) return;

        foreach (var track in tracks.Properties())
        {
            if (track.Value is not JArray steps) continue;
            if (steps.Count == 0)
            {
                errors.Add(key, AuthoredContent.PathOf(track), $"the track '{track.Name}' has no steps");
                continue;
            }
            // Holds one entry per step, null included, so that an index here is also the index in
            // steps; both startIndex and the name lookup below rely on this.
            var ids = new List<string>();
            foreach (var step in steps)
            {
                var (stepKey, data) = content.Deref(key, step);
                var id = IdLinks.IdOf(data);
                if (id != null && ids.Contains(id))
                    errors.Add(stepKey, AuthoredContent.PathOf(IdLinks.IdAttributeOf(data)), $"the step id '{id}' is used twice in the track '{track.Name}'");
                ids.Add(id);
            }

            var startId = starting?[track.Name] is JValue { Type: JTokenType.String } text ? (string)text : null;
            // Stays -1 when the starting id is missing or unknown, which turns off the price check
            // below; otherwise each step of the track would count as bought. With ids a, b, c and
            // starting step b it is 1, so only c needs a price.
            var startIndex = startId == null ? -1 : ids.IndexOf(startId);
            if (startId == null)
                errors.Add(key, AuthoredContent.PathOf(track),
                    $"the track '{track.Name}' has no starting step in _startingUpgrades, so it can never be upgraded");
            else if (startIndex < 0)
                errors.Add(key, AuthoredContent.PathOf(starting[track.Name]),
                    $"the starting step '{startId}' is not a step of the track '{track.Name}' ({string.Join(", ", ids)})");

            for (var index = 0; index < steps.Count; index++)
            {
                var (stepKey, data) = content.Deref(key, steps[index]);
                if (data == null) continue;
                // A step without an id is named by its zero-based position.
                var name = ids[index] ?? $"step {index}";
                // the starting step is had, not bought; every step after it has to be paid for
                if (startIndex >= 0 && index > startIndex && !IsItemPriced(IdLinks.StaticOf(data, "PriceAttribute")))
                    errors.Add(stepKey, AuthoredContent.PathOf(data),
                        $"the step '{name}' of the track '{track.Name}' has no item price, so it can never be bought");
                // An unlock equal to LastIndex is still reachable: if LastIndex is 4, level 4
                // passes and level 5 is reported. Null levels skip this check, and so does a
                // _value that is not an integer.
                if (levels != null && IdLinks.StaticOf(data, "LevelUnlockAttribute")?["_value"] is JValue { Type: JTokenType.Integer } unlock
                    && (int)unlock > levels.LastIndex)
                    errors.Add(stepKey, AuthoredContent.PathOf(unlock),
                        $"the step '{name}' of the track '{track.Name}' unlocks at level {(int)unlock}, which is never reached: {levels.Describe()}");
            }
        }
    }

    /// <summary>
    /// Decides by the type that the price's $type name resolves to, so types derived from ItemPrice
    /// count as well. A missing attribute, a missing price or an unresolved type name gives false,
    /// which the caller reports as no item price.
    /// </summary>
    private static bool IsItemPriced(JObject priceAttribute) =>
        priceAttribute?["Price"] is JObject price && price["$type"] is JValue { Type: JTokenType.String } name
        && ContentTypes.Resolve((string)name, out _) is { } type && typeof(Implementations.Purchases.ItemPrice).IsAssignableFrom(type);
}
