/*
 * Cross-checks step ids in the tutorial configs against step anchors placed in scenes, and reports
 * mismatches to the error collector instead of throwing. Check first gathers the scene keys and
 * their anchors, then walks each config's sequences, looking up an anchor for each step id and
 * remembering the id. The closing pass compares in the other direction, so it depends on that set
 * of ids being complete.
 */
using Implementations.Tutorials;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Implementations.Frame.Validation;

/// <summary>
/// Tutorial sequences that can advance: every step of a sequence has a step anchor in a scene the game
/// runs (the boot scene or a level's scene), since only an anchor completes its step; and every anchor
/// there belongs to a step of some sequence.
/// </summary>
internal static class TutorialLinks
{
    public static void Check(AuthoredContent content, AuthoredLevels levels, ContentErrors errors)
    {
        var configs = content.AssetsOf<TutorialConfig>().ToList();
        // Without a tutorial config nothing is checked, so anchors left in scenes are not reported
        // either.
        if (configs.Count == 0) return;

        // The boot scene is searched even when levels is null; the list keeps first-seen order,
        // which the error text repeats.
        var scenes = new List<string> { GameContent.BootSceneKey };
        if (levels != null)
            foreach (var level in levels.Levels)
                foreach (var scene in level.Scenes)
                    if (!scenes.Contains(scene)) scenes.Add(scene);

        // An anchor whose _id is not a string is kept with a null id, so the last loop can report
        // it. Comparing the Json by reference keeps a component met through two scenes from being
        // listed twice.
        var anchors = new List<(AuthoredObject Anchor, string Id)>();
        foreach (var scene in scenes)
            foreach (var component in content.ComponentsIn(scene))
                if (typeof(TutorialStepAnchor).IsAssignableFrom(component.Type) && !anchors.Exists(a => ReferenceEquals(a.Anchor.Json, component.Json)))
                    anchors.Add((component, component.Json["_id"] is JValue { Type: JTokenType.String } id ? (string)id : null));

        var steps = new HashSet<string>(StringComparer.Ordinal);
        var where = string.Join(", ", scenes);
        foreach (var (key, json) in configs)
        {
            if (json["_tutorialSequences"] is not JArray sequences) continue;
            foreach (var entry in sequences)
            {
                // Deref also yields the key that owns the sequence, so errors name that asset and
                // not necessarily the config.
                var (sequenceKey, sequence) = content.Deref(key, entry);
                if (sequence == null) continue;
                var name = sequence["_id"] is JValue { Type: JTokenType.String } text ? (string)text : "a sequence";
                if (sequence["_tutorialSteps"] is not JArray list || list.Count == 0)
                {
                    errors.Add(sequenceKey, AuthoredContent.PathOf(sequence["_tutorialSteps"] ?? sequence), $"the tutorial sequence '{name}' has no steps, so it can never start");
                    continue;
                }
                foreach (var step in list)
                {
                    var id = step is JValue { Type: JTokenType.String } value ? (string)value : null;
                    if (id == null) continue;
                    steps.Add(id);
                    if (!anchors.Exists(a => a.Id == id))
                        errors.Add(sequenceKey, AuthoredContent.PathOf(step),
                            $"no tutorial step anchor for the step '{id}' of '{name}' in the scenes the game runs ({where}), so the sequence stops there");
                }
            }
        }

        // Runs only after all configs are read, because an anchor may belong to a sequence of a
        // later one.
        foreach (var (anchor, id) in anchors)
            if (id == null || !steps.Contains(id))
                errors.Add(anchor.Key, AuthoredContent.PathOf(anchor.Json["_id"] ?? anchor.Json),
                    $"the tutorial step anchor's step '{id}' is no step of any tutorial sequence, so it is never activated");
    }
}
