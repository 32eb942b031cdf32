/*
 * Breaks one link at a time in a temporary copy of the shipped content and checks that validation
 * points at the spot. A test calls an edit method of ShippedCopy, which changes one document on
 * disk and returns the key and JSON path where the error is expected, and then validates the
 * copy's folder. The validator reads the files, so each edit is saved before it runs. The last two
 * tests make no edit: one validates the shipped folder itself, the other compares the id rules
 * with the classes that exist.
 */
using Implementations.Frame;
using Implementations.Frame.Validation;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Salvage.Tests.Content;

/// <summary>
/// Links between the shipped documents, each broken in a copy of the content: the validator names the
/// document and the JSON path of the member that is wrong. What the copy reports before the break is
/// the baseline; the break must add its own error.
/// </summary>
public sealed class ContentLinksTests : IDisposable
{
    private readonly ShippedCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    private static IReadOnlyList<ContentError> Validate(string root) => ContentValidator.ValidateAll(root, GameContent.Check, ContentLinks.Check);

    /// <summary>
    /// A row holds a lambda, not a finished edit, so nothing changes until the test calls it with
    /// its own copy. The path returned is where the error is due, which is not always the member
    /// edited: taking away the starting step of Pistol is reported at _upgradeDatas.Pistol, the
    /// track left without one.
    /// </summary>
    public static TheoryData<string, Func<ShippedCopy, (string Key, string Path)>, string> Breaks => new()
    {
        // what is broken, how (the document and path the error must name), a part of the message
        { "a token a quest condition counts", c => c.Set("configs/progression/QuestsConfig", "ContainTokenCondition", "_tokenId", "Zombie Kil"), "the token 'Zombie Kil' is not listed in the tokens config" },
        { "a token a quest waits for", c => c.Set("configs/progression/QuestsConfig", "QuestCompletedCondition", "_questTokenId", "Nobody Done"), "the token 'Nobody Done' is not listed" },
        { "a token a reward grants", c => c.Set("configs/progression/QuestsConfig", "TokenReward", "_tokenId", "Gem"), "the token 'Gem' is not listed" },
        { "a token cleared between levels", c => c.Append("configs/progression/LevelsConfig", "_clearedTokensIds", "Rubble Cleared"), "the token 'Rubble Cleared' is not listed" },
        { "a starting balance", c => c.AddMember("configs/TokensConfig", "_defaultTokensRegister", "Gem", 3), "the token 'Gem' is not listed" },
        { "the level-start token", c => c.SetAnywhere("GameplayController", "_levelStartedTokenId", "Level Begun"), "the token 'Level Begun' is not listed" },
        { "a kill token", c => c.Write("templates/units/Ghost", "{ \"name\": \"Ghost\", \"components\": [ { \"$type\": \"DeathAttributeHandler\", \"_enemyId\": \"Ghost Kill\" } ] }", "$.components[0]._enemyId"), "the token 'Ghost Kill' is not listed" },
        { "the token the tutorial registers", c => c.Set("scenes/Level1", "TutorialStepRegisterToken", "_tokenId", "Tutorial Pased"), "the token 'Tutorial Pased' is not listed" },
        { "an empty token id", c => c.Set("configs/progression/QuestsConfig", "ContainTokenCondition", "_tokenId", ""), "the token id is empty" },
        { "an item an upgrade costs", c => c.Set("configs/progression/UpgradeConfig", "ItemPrice", "ItemDataId", "Gold Item"), "the item 'Gold Item' is not listed in the items config" },
        { "an item a reward names", c => c.Set("configs/progression/QuestsConfig", "ItemReward", "_itemId", "Gold Item"), "the item 'Gold Item' is not listed" },
        { "an item the tutorial waits for", c => c.Set("scenes/Level1", "ContainItemCondition", "_itemId", "Coins Item"), "the item 'Coins Item' is not listed" },
        { "a sprite of an image", c => c.Set("scenes/Boot", "Image", "SpriteKey", "ui/joystick_bass"), "no sprite 'sprites/ui/joystick_bass.png'" },
        { "an item icon", c => c.Set("items/Coin", "SpriteAttribute", "_value", new JObject { ["Name"] = "Coin", ["TextureKey"] = "icons/Coins" }, "TextureKey"), "no sprite 'sprites/icons/Coins.png'" },
        { "a material texture", c => c.Write("templates/Crate", "{ \"name\": \"Crate\", \"components\": [ { \"$type\": \"MeshRenderer\", \"Materials\": [ { \"TextureKey\": \"wood\" } ] } ] }", "$.components[0].Materials[0].TextureKey"), "no texture 'textures/wood.png'" },
        { "a sound", c => c.SetPath("configs/AudioConfig", "_audioDatas.Shot._audioClipContract._key", "shots"), "no sound 'sounds/shots.wav'" },
        { "a template a scene places", c => c.Write("scenes/Yard", "{ \"objects\": [ { \"template\": \"templates/units/Nobody\" } ] }", "$.objects[0].template"), "templates/units/Nobody" },
        { "a contract naming no asset", c => c.SetPath("configs/UiConfig", "_elementsContracts.InputScreen._assetReference", new JObject()), "_assetReference: names no asset" },
        { "a level's scene", c => c.SetPath("configs/progression/LevelsConfig", "_loopsLevelsDatas[0]._loadingData._loadingParameters[0]._assetReference.$asset", "scenes/Level9"), "scenes/Level9" },
        { "a track without starting step", c => c.RemoveMember("configs/progression/UpgradeConfig", "_startingUpgrades", "Pistol", "_upgradeDatas.Pistol"), "the track 'Pistol' has no starting step" },
        { "a starting step the track lacks", c => c.SetPath("configs/progression/UpgradeConfig", "_startingUpgrades.Pistol", "Pistol 9"), "the starting step 'Pistol 9' is not a step of the track 'Pistol'" },
        { "a starting step for no track", c => c.AddMember("configs/progression/UpgradeConfig", "_startingUpgrades", "Crossbow", "Crossbow 1"), "a starting step for the track 'Crossbow'" },
        { "an unlock past the last level", c => c.SetPath("configs/progression/UpgradeConfig", "_upgradeDatas.Pistol[4]._attributes.StaticsTag[3]._value", 7), "unlocks at level 7, which is never reached" },
        { "a bought step without price", c => c.RemoveStatic("configs/progression/UpgradeConfig", "_upgradeDatas.Armor[2]", "PriceAttribute"), "the step 'Armor 3' of the track 'Armor' has no item price" },
        { "a tutorial step without anchor", c => c.SetPath("configs/progression/TutorialConfig", "_tutorialSequences[0]._tutorialSteps[1]", "Jump"), "no tutorial step anchor for the step 'Jump' of 'First Steps'" },
        { "an anchor of no step", c => c.Set("scenes/Level1", "TutorialStepTriggerAnchor", "_id", "Walk"), "the tutorial step anchor's step 'Walk' is no step of any tutorial sequence" },
        { "a start level that is no level", c => c.SetPath("configs/progression/LevelsConfig", "_startLevel", 9), "StartLevel 9 is not a level" },
        { "no levels", c => c.SetPath("configs/progression/LevelsConfig", "_loopsLevelsDatas", new JArray()), "the game needs at least one level" },
        { "a level without player spawn point", c => c.RemoveComponents("scenes/Level2", "PlayerSpawnpoint"), "the level 'Level 2' (configs/progression/LevelsConfig $._loopsLevelsDatas[1]) needs a PlayerSpawnpoint" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_link_is_an_error_naming_the_document_and_the_member(string what, Func<ShippedCopy, (string Key, string Path)> breakIt, string fragment)
    {
        // The baseline has to be read before the break. Subtracting it below works only while
        // equal errors from two separate runs compare equal by value.
        var before = Validate(_copy.Root).ToHashSet();

        var (key, path) = breakIt(_copy);

        var added = Validate(_copy.Root).Where(e => !before.Contains(e)).ToList();
        // One added error with the right key, path and text is enough; a break may bring others
        // with it, and a failure prints all that were added.
        Assert.True(added.Exists(e => e.Key == key && e.Path == path && e.Message.Contains(fragment)),
            $"{what}: expected {key}: {path}: ...{fragment}..., the break added:{Environment.NewLine}{string.Join(Environment.NewLine, added)}");
    }

    /// <summary>
    /// The checks expect another kind of value at each of these places. The number -2147483649 is
    /// one below the smallest int, so it is whole and still does not fit.
    /// </summary>
    public static TheoryData<string, Func<ShippedCopy, (string Key, string Path)>> WrongShapes => new()
    {
        // a member the link checks walk into, given as another kind of value
        { "a level's loading parameter that is a list", c => c.SetPath("configs/progression/LevelsConfig", "_loopsLevelsDatas[0]._loadingData._loadingParameters[0]", new JArray()) },
        { "an item's attributes that are a boolean", c => c.SetPath("items/TNT", "_attributes", true) },
        { "a start level beyond a whole number", c => c.SetPath("configs/progression/LevelsConfig", "_startLevel", -2147483649L) },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_member_of_the_wrong_kind_is_reported_and_the_link_checks_go_on(string what, Func<ShippedCopy, (string Key, string Path)> breakIt)
    {
        var (key, path) = breakIt(_copy);

        var errors = Validate(_copy.Root);

        // Needs no baseline and no message: it is enough that an error stands at the member, and
        // that validation came back at all and did not throw.
        Assert.True(errors.Any(e => e.Key == key && e.Path == path), $"{what}: nothing reported at {key}: {path}:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}");
    }

    [Fact]
    public void A_level_scene_that_is_missing_is_reported_where_it_is_named_and_nowhere_else()
    {
        var (key, path) = _copy.SetPath("configs/progression/LevelsConfig", "_loopsLevelsDatas[0]._loadingData._loadingParameters[0]._assetReference.$asset", "scenes/Nowhere");

        var errors = Validate(_copy.Root);

        Assert.Contains(errors, e => e.Key == key && e.Path == path);
        // The edit named a scene for which no document exists. Its key must not turn up as the
        // document of an error, so each error's key is looked up in the library.
        var library = new ContentLibrary(_copy.Root);
        Assert.All(errors, e => Assert.True(library.Contains(e.Key), $"an error names no document: {e}"));
    }

    [Fact]
    public void The_shipped_links_hold()
    {
        var errors = Validate(ShippedCopy.ShippedRoot);

        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    [Fact]
    public void Every_rule_names_a_member_the_game_has_or_a_class_it_does_not_have_yet()
    {
        var known = IdLinks.KnownRules().Select(r => r.ClassName).ToHashSet();
        // A rule passes if its class does not resolve, or if KnownRules lists it. The loop alone
        // would therefore pass with no rules at all, or with none whose class exists; the names
        // asserted after it rule that out.
        foreach (var name in IdLinks.RuleClassNames())
        {
            // a rule for an existing class whose member was renamed would never fire again
            var type = ContentTypes.Resolve(name, out _);
            Assert.True(type == null || known.Contains(name), $"{name} has no authored member the rule names");
        }
        // the rules the shipped content needs today
        Assert.Contains("ContainTokenCondition", known);
        Assert.Contains("DeathAttributeHandler", known);
        Assert.Contains("GameplayController", known);
        Assert.Contains("AudioClipContract", known);
    }
}

/// <summary>A copy of the shipped content in a temporary folder, with edits that name where they are.</summary>
public sealed class ShippedCopy : IDisposable
{
    public static readonly string ShippedRoot = ContentLibrary.FindDefaultRoot()!;

    public ShippedCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "salvage-links-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(ShippedRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(ShippedRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    private string FileOf(string key) => Path.Combine(Root, key + ".json");

    private JObject Read(string key) => JObject.Parse(File.ReadAllText(FileOf(key)));

    /// <summary>
    /// Writes the edited document back and returns where a token stands in it. The token must still
    /// belong to the document, because a detached one has no path from the root.
    /// </summary>
    private (string, string) Save(string key, JObject document, JToken at)
    {
        var path = AuthoredContent.PathOf(at);
        File.WriteAllText(FileOf(key), document.ToString());
        return (key, path);
    }

    /// <summary>Sets a member of the first object of the class in the document (depth first).</summary>
    public (string, string) Set(string key, string className, string member, JToken value, string pathMember = null)
    {
        var document = Read(key);
        // Descendants runs in document order, parents before children. First throws when no object
        // has the class, so a row that no longer fits the shipped content fails here and does not
        // go unnoticed.
        var target = document.Descendants().OfType<JObject>().First(o => (string)o["$type"] == className);
        target[member] = value;
        // With pathMember the error is expected one level deeper: the item icon row replaces the
        // whole _value object, but the fault lies in its TextureKey.
        var at = pathMember == null ? target[member] : target[member]![pathMember];
        return Save(key, document, at);
    }

    /// <summary>Sets a member of the first object of the class in any document.</summary>
    public (string, string) SetAnywhere(string className, string member, JToken value)
    {
        // Sorted because the file system promises no order; the same document is then picked on
        // each run.
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Turns a file under Root into a key: scenes/Level1.json loses its five-character
            // ending and becomes scenes/Level1, with forward slashes on Windows too.
            var key = Path.GetRelativePath(Root, file)[..^".json".Length].Replace('\\', '/');
            if (Read(key).Descendants().OfType<JObject>().Any(o => (string)o["$type"] == className))
                return Set(key, className, member, value);
        }
        throw new InvalidOperationException($"no {className} in the shipped content");
    }

    public (string, string) SetPath(string key, string path, JToken value)
    {
        var document = Read(key);
        var target = document.SelectToken(path) ?? throw new InvalidOperationException($"{key} has no {path}");
        // Replace detaches the old token from the tree, so the path is looked up again afterwards
        // to get the new one.
        target.Replace(value);
        return Save(key, document, document.SelectToken(path));
    }

    public (string, string) Append(string key, string listPath, string value)
    {
        var document = Read(key);
        var list = (JArray)document.SelectToken(listPath)!;
        list.Add(value);
        // The new entry is last, so a list that had three entries gives a path ending in [3].
        return Save(key, document, list.Last);
    }

    public (string, string) AddMember(string key, string objectPath, string name, JToken value)
    {
        var document = Read(key);
        var target = (JObject)document.SelectToken(objectPath)!;
        target[name] = value;
        // The property marks the place of the error; the assignment above has created it, or
        // overwritten the value of one with the same name.
        return Save(key, document, target.Property(name));
    }

    public (string, string) RemoveMember(string key, string objectPath, string name, string errorPath)
    {
        var document = Read(key);
        ((JObject)document.SelectToken(objectPath)!).Remove(name);
        // The removed member has no place in the document any more, so the caller names the one
        // where its absence is noticed.
        return Save(key, document, document.SelectToken(errorPath));
    }

    public (string, string) RemoveStatic(string key, string attributablePath, string className)
    {
        var document = Read(key);
        var step = (JObject)document.SelectToken(attributablePath)!;
        var statics = (JArray)step["_attributes"]!["StaticsTag"]!;
        statics.First(a => (string)a["$type"] == className).Remove();
        // The price entry is gone, so the error is due at the step that lacks it:
        // _upgradeDatas.Armor[2] is the third step, which the message calls Armor 3.
        return Save(key, document, step);
    }

    public (string, string) RemoveComponents(string key, string className)
    {
        var document = Read(key);
        // ToList finishes the search before the first removal; taking tokens out while Descendants
        // still walks the tree would break the walk.
        foreach (var component in document.Descendants().OfType<JObject>().Where(o => (string)o["$type"] == className).ToList())
            component.Remove();
        // No component is left to point at, so the scene's list of objects is the place; the
        // message names the level that needs the spawn point.
        return Save(key, document, document["objects"]);
    }

    /// <summary>
    /// Writes a whole document, new or in place of an existing one. There is no parsed token to
    /// work the path out from, so the caller gives it in full, starting with $.
    /// </summary>
    public (string, string) Write(string key, string json, string errorPath)
    {
        var file = FileOf(key);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return (key, errorPath);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
