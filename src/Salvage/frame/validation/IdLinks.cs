using Implementations.Items;
using Implementations.Tokens;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Implementations.Frame.Validation;

/// <summary>
/// Ids and keys written in one document that must name something another document declares: tokens the
/// tokens config lists (an unlisted token is never counted), items the items config lists, and the
/// sprite, texture and sound files of the content folder.
/// </summary>
internal static class IdLinks
{
    private enum Target { Token, Item, Sprite, Texture, Sound }

    /// <summary>A member of a class that holds an id; <c>Optional</c>: an empty text means "none".</summary>
    private sealed record Rule(string ClassName, string Member, Target Target, bool Optional = false, bool MapKeys = false);

    // Classes are named, not referenced, so that a rule for a class the game does not have yet is skipped.
    private static readonly Rule[] Rules =
    {
        new("ContainTokenCondition", "_tokenId", Target.Token),
        new("QuestCompletedCondition", "_questTokenId", Target.Token),
        new("TokenReward", "_tokenId", Target.Token),
        new("TokenAttribute", "_tokenId", Target.Token),
        new("TutorialStepRegisterToken", "_tokenId", Target.Token),
        new("GameplayController", "_levelStartedTokenId", Target.Token),
        new("DeathAttributeHandler", "_enemyId", Target.Token, Optional: true),
        new("BossGroup", "_enemyToken", Target.Token, Optional: true),
        new("LevelsConfig", "_clearedTokensIds", Target.Token),
        new("TokensConfig", "_defaultTokensRegister", Target.Token, MapKeys: true),
        new("ItemPrice", "ItemDataId", Target.Item),
        new("ContainItemCondition", "_itemId", Target.Item),
        new("ItemReward", "_itemId", Target.Item),
        new("ByIdItemsFilter", "_itemId", Target.Item),
        new("Image", "SpriteKey", Target.Sprite, Optional: true),
        new("Sprite", "TextureKey", Target.Sprite, Optional: true),
        new("UiSpriteSheet", "TextureKey", Target.Sprite, Optional: true),
        new("Material", "TextureKey", Target.Texture, Optional: true),
        new("AudioClipContract", "_key", Target.Sound, Optional: true),
    };

    /// <summary>The rules whose class and member the game has (a test keeps the table honest).</summary>
    internal static IEnumerable<(string ClassName, string Member, Type Type)> KnownRules()
    {
        foreach (var rule in Rules)
        {
            var type = ContentTypes.Resolve(rule.ClassName, out _);
            if (type != null && ContentTypes.AuthoredField(type, rule.Member) != null)
                yield return (rule.ClassName, rule.Member, type);
        }
    }

    internal static IEnumerable<string> RuleClassNames() => Rules.Select(r => r.ClassName);

    public static void Check(AuthoredContent content, ContentErrors errors)
    {
        var tokens = DeclaredTokens(content, out var tokensConfigs);
        var items = DeclaredItems(content, out var itemsConfigs);
        var rules = new List<(Rule Rule, Type Type)>();
        foreach (var rule in Rules)
            if (ContentTypes.Resolve(rule.ClassName, out _) is { } type)
                rules.Add((rule, type));

        foreach (var key in content.Keys)
        foreach (var authored in content.ObjectsOf(key))
        foreach (var (rule, type) in rules)
        {
            if (!type.IsAssignableFrom(authored.Type) || authored.Json[rule.Member] is not { } value) continue;
            foreach (var (id, at) in IdsOf(value, rule.MapKeys))
            {
                if (string.IsNullOrEmpty(id))
                {
                    if (!rule.Optional)
                        errors.Add(authored.Key, AuthoredContent.PathOf(at), $"{Describe(rule.Target)} is empty");
                    continue;
                }
                var problem = rule.Target switch
                {
                    Target.Token when !tokens.Contains(id) =>
                        $"the token '{id}' is not listed in the tokens config ({tokensConfigs}), so it is never counted",
                    Target.Item when !items.Contains(id) =>
                        $"the item '{id}' is not listed in the items config ({itemsConfigs})",
                    Target.Sprite when !File.Exists(content.Library.SpriteFile(id)) =>
                        $"no sprite 'sprites/{id}.png' under {content.Library.Root}",
                    Target.Texture when !File.Exists(content.Library.TextureFile(id)) =>
                        $"no texture 'textures/{id}.png' under {content.Library.Root}",
                    Target.Sound when !File.Exists(content.Library.SoundFile(id)) =>
                        $"no sound 'sounds/{id}.wav' under {content.Library.Root}",
                    _ => null,
                };
                if (problem != null) errors.Add(authored.Key, AuthoredContent.PathOf(at), problem);
            }
        }
    }

    private static string Describe(Target target) => target switch
    {
        Target.Token => "the token id",
        Target.Item => "the item id",
        _ => "the key",
    };

    private static IEnumerable<(string Id, JToken At)> IdsOf(JToken value, bool mapKeys)
    {
        switch (value)
        {
            case JValue { Type: JTokenType.String } text:
                yield return ((string)text, text);
                break;
            case JValue { Type: JTokenType.Null } nothing:
                yield return (null, nothing);
                break;
            case JArray list:
                foreach (var element in list)
                    if (element is JValue { Type: JTokenType.String or JTokenType.Null } id)
                        yield return ((string)id, id);
                break;
            case JObject map when mapKeys:
                foreach (var property in map.Properties())
                    if (!property.Name.StartsWith('$'))
                        yield return (property.Name, property);
                break;
        }
    }

    /// <summary>The ids of every token that a tokens config lists, written in place or as a token document.</summary>
    private static HashSet<string> DeclaredTokens(AuthoredContent content, out string configs)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var keys = new List<string>();
        foreach (var (key, json) in content.AssetsOf<TokensConfig>())
        {
            keys.Add(key);
            if (json["_tokens"] is not JArray list) continue;
            foreach (var entry in list)
                if (content.Deref(key, entry).Json?["_id"] is JValue { Type: JTokenType.String } id)
                    ids.Add((string)id);
        }
        configs = keys.Count == 0 ? "there is none" : string.Join(", ", keys);
        return ids;
    }

    /// <summary>The ids of every item definition that an items config lists.</summary>
    private static HashSet<string> DeclaredItems(AuthoredContent content, out string configs)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var keys = new List<string>();
        foreach (var (key, json) in content.AssetsOf<ItemsConfig>())
        {
            keys.Add(key);
            if (json["_itemsDatas"] is not JArray list) continue;
            foreach (var entry in list)
                if (IdOf(content.Deref(key, entry).Json) is { } id)
                    ids.Add(id);
        }
        configs = keys.Count == 0 ? "there is none" : string.Join(", ", keys);
        return ids;
    }

    /// <summary>The value of the first IdAttribute under StaticsTag of an authored attributable, or null.</summary>
    internal static string IdOf(JObject attributable) => IdAttributeOf(attributable)?["_value"] is JValue { Type: JTokenType.String } id ? (string)id : null;

    internal static JObject IdAttributeOf(JObject attributable) => StaticOf(attributable, "IdAttribute");

    /// <summary>The first attribute of the named class under StaticsTag of an authored attributable.</summary>
    internal static JObject StaticOf(JObject attributable, string className)
    {
        // the attributes may be of the wrong kind; the reader reports that, this check must not throw
        if (attributable?["_attributes"] is not JObject attributes || attributes["StaticsTag"] is not JArray statics) return null;
        var wanted = ContentTypes.Resolve(className, out _);
        foreach (var attribute in statics)
            if (attribute is JObject json && json["$type"] is JValue { Type: JTokenType.String } name
                && ContentTypes.Resolve((string)name, out _) is { } type && wanted != null && wanted.IsAssignableFrom(type))
                return json;
        return null;
    }
}
