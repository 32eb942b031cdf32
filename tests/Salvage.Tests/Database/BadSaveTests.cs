/*
 * Plants unreadable files in a temporary data folder, boots the shipped game over it and checks
 * that play goes on from the defaults. Keys describes each save key and how to tell that its
 * defaults are in use; BadSaves describes each kind of damage; Cases pairs them through Applies
 * and hands the theory names, which it looks up again. A Game must be driven in order: the
 * constructor plants and boots, Play runs frames until writes finish, Quit flushes the rest.
 * FirstStart, one clean run shared by the cases, supplies the texts that the saves are compared
 * with.
 */
using System.Text;
using Implementations.Customizations;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Levels;
using Implementations.Quests;
using Implementations.Tokens;
using Implementations.Tutorials;
using Implementations.Upgrades;
using Salvage.Platform;

namespace Salvage.Tests.Database;

/// <summary>
/// Every kind of bad save, planted for every save key of the shipped game before it boots: the game starts
/// and plays, the bad file is kept aside with its bytes, one line says so, and the defaults are used and saved.
/// </summary>
public class BadSaveTests
{
    private const int Frames = 240; // the level is up and the first saves (2000 ms window) are written
    private const string BadFolderFile = "notes.txt";
    /// <summary>
    /// Text of an empty list of strings as the game saves it. It is the expected tutorial save
    /// wherever the clean first start has no such file to compare with.
    /// </summary>
    private const string TutorialDefaults =
        "{\"$type\":\"System.Collections.Generic.List`1[[System.String, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[]}";

    /// <summary>
    /// DefaultsInUse is asked of the running game after the bad file was met. Texts is keyed by
    /// BadSave.Name, and the spelling must match: a text whose name no BadSave has is never
    /// planted.
    /// </summary>
    private sealed record SaveKey(string Key, Func<GameScope, bool> DefaultsInUse, Dictionary<string, string> Texts);

    /// <summary>
    /// ReasonPart is a fragment the logged error must contain, or null where the wording is not
    /// checked. Plant gets the full path at which the save is expected and may create something
    /// other than a file there.
    /// </summary>
    private sealed record BadSave(string Name, string ReasonPart, Action<SaveKey, string> Plant);

    // What each key's manager reads, and bad texts in the shape of its own save.
    private static readonly SaveKey[] Keys =
    {
        new("Tokens", scope => Resolve<TokensManager>(scope).GetTokenAmount("Coin") == 0, new()
        {
            ["wrong type"] = "{\"Coin\":\"many\"}",
            ["unknown $type"] = "{\"$type\":\"Implementations.Tokens.NoSuchBalances, Salvage\",\"Coin\":500}",
        }),
        new("Inventories", scope => Resolve<InventoriesManager>(scope).GetItems("Player") is { Count: 0 }, new()
        {
            ["wrong type"] = "{\"Player\":[\"Coin\"]}",
            ["unknown $type"] = "{\"Player\":{\"Coin\":{\"$type\":\"Implementations.Items.NoSuchItem, Salvage\"}}}",
            ["null key in a pair list"] = "{\"Player\":{\"Coin\":{\"$type\":\"Implementations.Items.Item, Salvage\",\"_attributes\":" +
                "{\"$values\":[{\"Key\":null,\"Value\":{\"$values\":[]}}]}}}}",
            ["null attribute list"] = "{\"Player\":{\"Coin\":{\"$type\":\"Implementations.Items.Item, Salvage\",\"_attributes\":null}}}",
            ["a tag where an item belongs"] = "{\"Player\":{\"Coin\":{\"$type\":\"Implementations.Fundamentals.StaticsTag, Salvage\"}}}",
            ["null tag list"] = "{\"Player\":{\"Coin\":{\"$type\":\"Implementations.Items.Item, Salvage\",\"_attributes\":" +
                "{\"$values\":[{\"Key\":{\"$type\":\"Implementations.Fundamentals.DynamicsTag, Salvage\"},\"Value\":null}]}}}}",
        }),
        new("Quests", scope => Resolve<QuestsManager>(scope).GetQuest("First Blood") is { IsCompleted: false }, new()
        {
            ["wrong type"] = "{\"First Blood\":{\"$type\":\"Implementations.Quests.Quest, Salvage\",\"_isCompleted\":\"maybe\"}}",
            ["unknown $type"] = "{\"First Blood\":{\"$type\":\"Implementations.Quests.NoSuchQuest, Salvage\",\"_isCompleted\":true}}",
            ["null key in a pair list"] = "{\"First Blood\":{\"$type\":\"Implementations.Quests.Quest, Salvage\",\"_isCompleted\":true,\"_attributes\":" +
                "{\"$values\":[{\"Key\":null,\"Value\":{\"$values\":[]}}]}}}",
            ["null attribute list"] = "{\"First Blood\":{\"$type\":\"Implementations.Quests.Quest, Salvage\",\"_isCompleted\":true,\"_attributes\":null}}",
            ["null condition list"] = "{\"First Blood\":{\"$type\":\"Implementations.Quests.Quest, Salvage\",\"_attributes\":{\"$values\":[{\"Key\":" +
                "{\"$type\":\"Implementations.Fundamentals.StaticsTag, Salvage\"},\"Value\":{\"$values\":[{\"$type\":\"Implementations.Quests.CompleteConditionAttribute, Salvage\"," +
                "\"_value\":{\"$type\":\"Implementations.Conditions.AndCondition, Salvage\",\"_conditions\":null}}]}}]}}}",
        }),
        new("Levels", scope => Resolve<LevelsManager>(scope) is { CurrentLevel: 0, PassedLevels: 0 }, new()
        {
            ["wrong type"] = "{\"$values\":[\"three\",\"seven\"]}",
            ["unknown $type"] = "{\"$type\":\"System.Collections.Generic.NoSuchList`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[3,7]}",
        }),
        new("Upgrade", scope => IdOf(Resolve<UpgradeManager>(scope).GetUpgradeData("Pistol")) == "Pistol 1", new()
        {
            ["wrong type"] = "{\"Pistol\":{\"$values\":[\"Pistol 3\"]}}",
            ["unknown $type"] = "{\"$type\":\"Implementations.Upgrades.NoSuchTracks, Salvage\",\"Pistol\":\"Pistol 3\"}",
        }),
        new("Tutorial", scope => Resolve<TutorialManager>(scope).PassedTutorialSequences.Count == 0, new()
        {
            ["wrong type"] = "{\"$values\":[[\"First Steps\"]]}",
            ["unknown $type"] = "{\"$type\":\"Implementations.Tutorials.NoSuchList, Salvage\",\"$values\":[\"First Steps\"]}",
        }),
        new("Customizations", scope => Resolve<CustomizationsManager>(scope).GetCustomizationOptionId("Shelter Floor") == "Planks", new()
        {
            ["wrong type"] = "{\"Shelter Floor\":[\"Gold\"]}",
            ["unknown $type"] = "{\"$type\":\"Implementations.Customizations.NoSuchChoices, Salvage\",\"Shelter Floor\":\"Gold\"}",
        }),
    };

    /// <summary>
    /// Entries that call WriteText need their name in the Texts of at least one key. Otherwise
    /// Applies takes the entry for a general one, pairs it with every key, and WriteText throws on
    /// the missing text.
    /// </summary>
    private static readonly BadSave[] BadSaves =
    {
        new("not JSON", null, (key, file) => Write(file, Encoding.UTF8.GetBytes("{\"cut short\": "))),
        new("empty", "the file is empty", (key, file) => Write(file, Array.Empty<byte>())),
        new("binary noise", "not UTF-8", (key, file) => Write(file, Noise())),
        // a stored null padded with blanks: only its size is wrong
        new("over the size limit", "a save may hold", (key, file) =>
            Write(file, Encoding.UTF8.GetBytes("null".PadRight(DatabaseManager.MaxSaveBytes + 1)))),
        // cannot be read at all, even by root (who reads a file without permissions)
        new("a folder", "denied", (key, file) =>
        {
            // A directory has no bytes to compare, so a file is put inside it to show later that
            // the folder was moved with its contents.
            Directory.CreateDirectory(file);
            File.WriteAllText(Path.Combine(file, BadFolderFile), "the player's notes");
        }),
        new("wrong type", null, (key, file) => WriteText(key, file, "wrong type")),
        new("unknown $type", "is not known", (key, file) => WriteText(key, file, "unknown $type")),
        new("null key in a pair list", "Value cannot be null", (key, file) => WriteText(key, file, "null key in a pair list")),
        new("null attribute list", "_attributes' is null", (key, file) => WriteText(key, file, "null attribute list")),
        new("null tag list", "is null", (key, file) => WriteText(key, file, "null tag list")),
        new("a tag where an item belongs", "not compatible", (key, file) => WriteText(key, file, "a tag where an item belongs")),
        new("null condition list", "_conditions' is null", (key, file) => WriteText(key, file, "null condition list")),
    };

    // The saves of a first start on an empty data folder: while playing, and after quitting.
    private static readonly Lazy<(Dictionary<string, string> Playing, Dictionary<string, string> Quit)> FirstStart = new(() =>
    {
        // Nothing is planted, so this is a game with no saves. Lazy runs it once, at the first
        // case that asks, and keeps an exception too: if the clean run fails, every case that
        // reads it fails alike.
        using var game = new Game(_ => { });
        game.Play();
        // Read before Quit, because quitting may write more; the two snapshots are compared at the
        // matching moments of a case.
        var playing = game.Saves();
        game.Quit();
        Assert.Empty(game.Log.Errors);
        return (playing, game.Saves());
    });

    public static TheoryData<string, string> Cases()
    {
        // Rows hold names because SaveKey and BadSave are private and cannot appear in a public
        // signature. Seven kinds of damage that go with all 7 keys give 49 rows; the kinds bound
        // to a shape add 7 more (4 for Inventories, 3 for Quests), 56 in all.
        var data = new TheoryData<string, string>();
        foreach (var bad in BadSaves)
            foreach (var key in Keys)
                if (Applies(bad, key))
                    data.Add(key.Key, bad.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_save_is_kept_aside_and_the_game_plays_on_from_the_defaults_and_saves_them(string keyName, string badName)
    {
        var key = Keys.Single(k => k.Key == keyName);
        var bad = BadSaves.Single(b => b.Name == badName);
        // Taken before this case's own game is made, so that the first case to run does not have
        // two hosts alive at once.
        var firstStart = FirstStart.Value;
        // Both are set inside the callback that Game runs in its constructor, before the boot, so
        // they are ready when the assertions need them.
        string file = null;
        byte[] planted = null;

        using var game = new Game(dataPath =>
        {
            file = Path.Combine(dataPath, key.Key + DatabaseManager.Extension);
            bad.Plant(key, file);
            // File.Exists is false for a directory, so null marks the folder case and selects the
            // other comparison below.
            planted = File.Exists(file) ? File.ReadAllBytes(file) : null;
        });
        game.Play();

        var error = Assert.Single(game.Log.Errors);
        Assert.StartsWith($"The save '{key.Key}' cannot be read (", error);
        Assert.EndsWith($"it is moved aside to '{key.Key}.database.corrupt' and the defaults are used", error);
        if (bad.ReasonPart != null) Assert.Contains(bad.ReasonPart, error);
        // The reason may come from an exception whose message has several lines; the log entry
        // must still be one.
        Assert.DoesNotContain("\n", error);
        Assert.True(key.DefaultsInUse(game.Scope), "the defaults are not in use");

        var aside = file + ".corrupt";
        if (planted != null)
            Assert.Equal(planted, File.ReadAllBytes(aside));
        else
            Assert.Equal("the player's notes", File.ReadAllText(Path.Combine(aside, BadFolderFile)));

        // the defaults are saved within the window, and every save is as a first start leaves it
        // (a first start writes no tutorial file; a bad one is replaced by the empty list)
        Assert.Equal(firstStart.Playing.GetValueOrDefault(key.Key, TutorialDefaults), File.ReadAllText(file));
        game.Quit();
        // Copied because FirstStart is shared between the cases. TryAdd leaves a text from the
        // first start alone and adds only a missing one.
        var expectedSaves = new Dictionary<string, string>(firstStart.Quit);
        expectedSaves.TryAdd(key.Key, TutorialDefaults);
        // The order of dictionary entries is not defined, so both sides are sorted by key.
        Assert.Equal(expectedSaves.OrderBy(p => p.Key), game.Saves().OrderBy(p => p.Key));
        Assert.Single(game.Log.Errors);
    }

    public static TheoryData<string> KeyNames()
    {
        var data = new TheoryData<string>();
        foreach (var key in Keys) data.Add(key.Key);
        return data;
    }

    [Theory]
    [MemberData(nameof(KeyNames))]
    public void A_bad_save_that_cannot_be_moved_aside_is_never_overwritten_and_the_game_plays_on_the_defaults(string keyName)
    {
        var key = Keys.Single(k => k.Key == keyName);
        var bad = Encoding.UTF8.GetBytes("{\"the player's\": \"progress\", cut");
        string file = null;

        using var game = new Game(dataPath =>
        {
            file = Path.Combine(dataPath, key.Key + DatabaseManager.Extension);
            File.WriteAllBytes(file, bad);
            // a folder with contents at the aside name: the rename cannot replace it
            Directory.CreateDirectory(Path.Combine(file + ".corrupt", "older"));
        });
        game.Play();

        var error = Assert.Single(game.Log.Errors);
        Assert.StartsWith($"The save '{key.Key}' cannot be read (", error);
        Assert.Contains("cannot be moved aside", error);
        Assert.EndsWith($"progress under '{key.Key}' is not being saved", error);
        Assert.True(key.DefaultsInUse(game.Scope), "the defaults are not in use");

        game.Quit();
        // Play and Quit both had the chance to save this key, yet the planted bytes stay, with no
        // temporary file left and no second error.
        Assert.Equal(bad, File.ReadAllBytes(file));
        Assert.False(File.Exists(file + ".tmp"));
        Assert.True(Directory.Exists(Path.Combine(file + ".corrupt", "older")));
        Assert.Single(game.Log.Errors);
    }

    private static bool Applies(BadSave bad, SaveKey key)
    {
        // the shape-bound cases exist only for the keys whose save has that shape
        var shaped = Keys.Any(k => k.Texts.ContainsKey(bad.Name));
        // For example, "empty" is in no key's Texts and goes with each key, while "null tag list"
        // is only in those of Inventories and is tried there alone.
        return !shaped || key.Texts.ContainsKey(bad.Name);
    }

    private static void Write(string file, byte[] bytes) => File.WriteAllBytes(file, bytes);

    private static void WriteText(SaveKey key, string file, string name) => Write(file, Encoding.UTF8.GetBytes(key.Texts[name]));

    private static byte[] Noise()
    {
        var bytes = new byte[512];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        bytes[0] = 0xFF; // never part of UTF-8
        return bytes;
    }

    private static T Resolve<T>(GameScope scope) => (T)scope.Container.Resolve(typeof(T));

    /// <summary>
    /// Gives null when the data has no attributes or no id, so the comparison with the expected id
    /// is false instead of throwing.
    /// </summary>
    private static string IdOf(IData data) => (data as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value;

    /// <summary>The shipped game booted on the headless host over a data folder prepared beforehand.</summary>
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly LogCapture Log;
        public readonly GameScope Scope;
        private readonly string _dataPath;

        public Game(Action<string> prepare)
        {
            Host = HeadlessHost.WithTemporaryData(out _dataPath);
            prepare(_dataPath);
            // The full name is needed because the field Log hides the class here. Capture starts
            // after the planting and before the boot, so errors from loading are counted.
            Log = Salvage.Platform.Log.Capture();
            AssetCatalog.Install(Host.Engine, ContentLibrary.Open());
            Host.Scenes.LoadScene("scenes/Boot");
            Host.Step(2);
            // Root objects without the component give null and are dropped; Single then throws
            // unless exactly one scope is left.
            Scope = Host.Scenes.DontDestroyOnLoadScene.RootObjects.Select(o => o.GetComponent<GameScope>()).Single(s => s != null);
        }

        /// <summary>Plays the frames, then lets the background writes of the saves complete.</summary>
        public void Play()
        {
            Host.Step(Frames);
            var database = (DatabaseManager)Scope.Container.Resolve(typeof(DatabaseManager));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Completions come back in frames, so the loop has to step as well as sleep. Frames of
            // zero length add no game time, so no save window moves on; the limit is real time.
            while (database.WritesUnderWay > 0)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the save writes did not complete");
                Thread.Sleep(1);
                Host.Step(1, TimeSpan.Zero);
            }
        }

        /// <summary>Quits as the player does: pending saves are written.</summary>
        public void Quit() => Host.Engine.Shutdown();

        /// <summary>Key -> text of every save file in the data folder.</summary>
        public Dictionary<string, string> Saves()
        {
            var saves = new Dictionary<string, string>();
            // The pattern must match to the end of the name, so files moved aside with a further
            // suffix are left out, as are folders.
            foreach (var path in Directory.GetFiles(_dataPath, "*" + DatabaseManager.Extension))
                saves[Path.GetFileNameWithoutExtension(path)] = File.ReadAllText(path);
            return saves;
        }

        public void Dispose()
        {
            Host.Dispose();
            Log.Dispose();
        }
    }
}
