using Implementations.Levels;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Implementations.Frame.Validation;

/// <summary>One level of the loop as authored: its name, where it is written and the scenes it loads.</summary>
internal sealed record AuthoredLevel(string Name, string Key, JToken At, List<string> Scenes);

/// <summary>The levels config as authored: the levels in order and the index a new game starts at.</summary>
internal sealed record AuthoredLevels(string Key, int StartLevel, List<AuthoredLevel> Levels)
{
    /// <summary>
    /// The highest level index the game ever has: the loop runs from StartLevel to the last level and
    /// wraps back to StartLevel, so every index up to the last one is reached and none beyond it.
    /// </summary>
    public int LastIndex => Levels.Count - 1;

    public string Describe() => Levels.Count == 0
        ? $"{Key} has no levels"
        : $"{Key} has {Levels.Count} levels, looping from StartLevel {StartLevel} to index {LastIndex}";
}

/// <summary>
/// The levels config and its scenes: there is at least one level, the start index is one of them, and
/// each level's scenes hold what a level needs to be played.
/// </summary>
internal static class LevelLinks
{
    /// <summary>What a level needs: the controller that starts it, where the player appears, the way out.</summary>
    internal static readonly string[] RequiredClasses = { "GameplayController", "PlayerSpawnpoint", "LevelExit" };

    /// <summary>The first levels config (in key order), or null when the folder has none.</summary>
    public static AuthoredLevels Read(AuthoredContent content)
    {
        foreach (var (key, json) in content.AssetsOf<LevelsConfig>())
        {
            // a start beyond a whole number's range is the reader's error; here it is simply no level
            var start = json["_startLevel"] is JValue { Type: JTokenType.Integer, Value: long whole }
                ? (int)Math.Clamp(whole, int.MinValue, int.MaxValue) : 0;
            var levels = new List<AuthoredLevel>();
            if (json["_loopsLevelsDatas"] is JArray list)
                foreach (var entry in list)
                {
                    var (levelKey, level) = content.Deref(key, entry);
                    var name = level?["_name"] is JValue { Type: JTokenType.String } text ? (string)text : $"level {levels.Count}";
                    levels.Add(new AuthoredLevel(name, key, entry, ScenesOf(content, levelKey, level)));
                }
            return new AuthoredLevels(key, start, levels);
        }
        return null;
    }

    private static List<string> ScenesOf(AuthoredContent content, string key, JObject level)
    {
        var scenes = new List<string>();
        var (_, loading) = content.Deref(key, level?["_loadingData"]);
        if (loading?["_loadingParameters"] is not JArray parameters) return scenes;
        foreach (var parameter in parameters)
            // any member may be of the wrong kind here; the reader reports that, this check must not throw
            if (parameter is JObject { } entry && entry["_assetReference"] is JObject reference
                && reference["$asset"] is JValue { Type: JTokenType.String } scene)
                scenes.Add((string)scene);
        return scenes;
    }

    public static void Check(AuthoredContent content, AuthoredLevels levels, ContentErrors errors)
    {
        if (levels == null) return;
        var json = content.Json(levels.Key);
        if (levels.Levels.Count == 0)
        {
            errors.Add(levels.Key, AuthoredContent.PathOf(json["_loopsLevelsDatas"] ?? json), "the game needs at least one level");
            return;
        }
        if (levels.StartLevel < 0 || levels.StartLevel > levels.LastIndex)
            errors.Add(levels.Key, AuthoredContent.PathOf(json["_startLevel"]),
                $"StartLevel {levels.StartLevel} is not a level: the levels are numbered 0 to {levels.LastIndex}");

        var required = new List<Type>();
        foreach (var name in RequiredClasses)
            // a class the game does not have yet cannot be asked of a level
            if (ContentTypes.Resolve(name, out _) is { } type)
                required.Add(type);

        // the boot scene stays loaded under every level, so what it holds serves each of them
        var boot = content.ComponentsIn(GameContent.BootSceneKey);
        foreach (var level in levels.Levels)
        {
            if (level.Scenes.Count == 0)
            {
                errors.Add(level.Key, AuthoredContent.PathOf(level.At), $"the level '{level.Name}' loads no scene");
                continue;
            }
            // a level scene that is missing is reported where it is named; what it lacks is not known
            if (level.Scenes.Exists(scene => content.Json(scene) == null)) continue;
            var components = new List<AuthoredObject>(boot);
            foreach (var scene in level.Scenes)
                components.AddRange(content.ComponentsIn(scene));
            foreach (var type in required)
            {
                if (components.Exists(component => type.IsAssignableFrom(component.Type))) continue;
                var scene = level.Scenes[0];
                var at = content.Json(scene)?["objects"];
                errors.Add(scene, at != null ? AuthoredContent.PathOf(at) : "$",
                    $"the level '{level.Name}' ({level.Key} {AuthoredContent.PathOf(level.At)}) needs a {type.Name} in its scene, and there is none");
            }
        }
    }
}
