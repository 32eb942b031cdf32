/*
 * Runs ContentValidator.ValidateAll over whole content folders and checks the errors it returns by
 * key, path and part of the message. Each test first writes documents or media files under the
 * root of its ContentFixture; xUnit builds a new instance for each test case, so table rows don't
 * see one another's files. The media rows make their damaged files from shipped ones, so they need
 * the default content folder to be found. The boot scene test passes GameContent.Check as well,
 * and ends by validating the shipped content itself.
 */
using Implementations.Frame;
using Salvage.Platform;

namespace Salvage.Tests.Content;

/// <summary>What --validate-content reports beyond the documents' own loading: save keys, media files, the boot scene.</summary>
public sealed class ContentValidationTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private static string ShippedFile(string relative) => Path.Combine(ContentLibrary.FindDefaultRoot()!, relative);

    /// <summary>
    /// A JSON null is reported at the member's own path, but a member left out is reported at the
    /// document root "$". The doubled backslashes leave escapes for JSON to read, so the documents
    /// stay valid and the bad character appears only in the parsed value.
    /// </summary>
    public static TheoryData<string, string, string> SaveKeys => new()
    {
        // the member as authored (null: left out), the path of the error, a part of its message
        { "\"_tokensDatabaseKey\": null", "$._tokensDatabaseKey", "no save key" },
        { "\"_tokensDatabaseKey\": \"\"", "$._tokensDatabaseKey", "empty" },
        { "\"_tokensDatabaseKey\": \"   \"", "$._tokensDatabaseKey", "empty" },
        { "\"_tokensDatabaseKey\": \"saves/Tokens\"", "$._tokensDatabaseKey", "'/'" },
        { "\"_tokensDatabaseKey\": \"saves\\\\Tokens\"", "$._tokensDatabaseKey", "'\\'" },
        { "\"_tokensDatabaseKey\": \"..\"", "$._tokensDatabaseKey", "\"..\"" },
        { "\"_tokensDatabaseKey\": \"Tok:ens\"", "$._tokensDatabaseKey", "':'" },
        { "\"_tokensDatabaseKey\": \"Tokens?\"", "$._tokensDatabaseKey", "'?'" },
        { "\"_tokensDatabaseKey\": \"Tok\\u0001ens\"", "$._tokensDatabaseKey", "control character" },
        { null, "$", "needs its save key '_tokensDatabaseKey'" },
    };

    [Theory]
    [MemberData(nameof(SaveKeys))]
    public void A_save_key_that_cannot_name_a_file_is_an_error_at_its_member(string member, string path, string fragment)
    {
        // The comma is added together with the member, so a null row still gives valid JSON: {
        // "$type": "TokensConfig" }.
        _content.Write("configs/TokensConfig", "{ \"$type\": \"TokensConfig\"" + (member != null ? ", " + member : "") + " }");

        // Single also demands that a bad key is reported just once, even where it could break
        // several rules.
        var error = Assert.Single(ContentValidator.ValidateAll(_content.Root));

        Assert.Equal(("configs/TokensConfig", path), (error.Key, error.Path));
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void Plain_save_keys_pass_in_every_config_that_has_one()
    {
        // Spaces, digits and a single inner dot are allowed: "Quests.v1" passes here although ".."
        // is refused above.
        _content
            .Write("configs/TokensConfig", "{ \"$type\": \"TokensConfig\", \"_tokensDatabaseKey\": \"Tokens\" }")
            .Write("configs/Inventories", "{ \"$type\": \"InventoriesConfig\", \"_inventoryDatabaseKey\": \"Player Inventories 2\" }")
            .Write("configs/Levels", "{ \"$type\": \"LevelsConfig\", \"_levelsDatabaseKey\": \"Levels\" }")
            .Write("configs/Quests", "{ \"$type\": \"QuestsConfig\", \"_questsDatabaseKey\": \"Quests.v1\" }");
        Assert.Empty(ContentValidator.ValidateAll(_content.Root));

        // each of them is a save key the validator knows
        _content.Write("configs/Levels", "{ \"$type\": \"LevelsConfig\", \"_levelsDatabaseKey\": \"../Levels\" }");
        // Only the levels document was replaced, so Single() also shows that the other three still
        // pass.
        Assert.Equal(("configs/Levels", "$._levelsDatabaseKey"), ContentValidator.ValidateAll(_content.Root).Select(e => (e.Key, e.Path)).Single());
    }

    /// <summary>
    /// The bytes come from delegates, so building this table reads no file. The 12 bytes kept for
    /// header.wav are "RIFF", the size and "WAVE": enough to be recognised as a wave file, but with
    /// no chunk after them.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> MediaFiles => new()
    {
        // file under the content folder, its bytes, a part of the error's message (null: no error)
        { "sprites/ui/good.png", () => File.ReadAllBytes(ShippedFile("sprites/ui/bar_fill.png")), null },
        { "sprites/ui/half.png", () => Half(File.ReadAllBytes(ShippedFile("sprites/ui/bar_fill.png"))), "cut short" },
        { "sprites/ui/text.png", () => "not a picture"u8.ToArray(), "no PNG signature" },
        { "sprites/ui/empty.png", () => Array.Empty<byte>(), "no PNG signature" },
        { "sprites/ui/no-end.png", () => WithoutLast(File.ReadAllBytes(ShippedFile("sprites/ui/bar_fill.png")), 12), "no IEND" },
        { "sprites/ui/wav.png", () => File.ReadAllBytes(ShippedFile("sounds/click.wav")), "no PNG signature" },
        { "sounds/good.wav", () => File.ReadAllBytes(ShippedFile("sounds/click.wav")), null },
        { "sounds/half.wav", () => Half(File.ReadAllBytes(ShippedFile("sounds/click.wav"))), "cut short" },
        { "sounds/header.wav", () => File.ReadAllBytes(ShippedFile("sounds/click.wav"))[..12], "no format chunk" },
        { "sounds/png.wav", () => File.ReadAllBytes(ShippedFile("sprites/ui/bar_fill.png")), "not a RIFF/WAVE file" },
    };

    [Theory]
    [MemberData(nameof(MediaFiles))]
    public void Sprites_and_sounds_that_do_not_decode_are_errors_naming_the_file(string file, Func<byte[]> bytes, string fragment)
    {
        var path = Path.Combine(_content.Root, file);
        // WriteAllBytes doesn't create folders, so sprites/ui or sounds has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes());

        var errors = ContentValidator.ValidateAll(_content.Root);

        if (fragment == null)
        {
            Assert.Empty(errors);
            return;
        }
        var error = Assert.Single(errors);
        // A media file's key keeps its extension, unlike the document keys such as
        // "configs/TokensConfig".
        Assert.Equal(file, error.Key);
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void The_game_needs_its_boot_scene_and_the_shipped_content_has_it()
    {
        _content.Write("scenes/Level1", "{ \"objects\": [] }");
        var error = Assert.Single(ContentValidator.ValidateAll(_content.Root, GameContent.Check));
        // The error carries the key of the scene that is missing, not of a document that exists.
        Assert.Equal(("scenes/Boot", "$"), (error.Key, error.Path));
        Assert.Contains("the game starts in this scene, and there is none", error.Message);

        _content.Write("scenes/Boot", "{ \"components\": [] }");
        // Having "components" in place of "objects" makes the document a template, so the right
        // key alone is not enough.
        Assert.Contains("it is a template", Assert.Single(ContentValidator.ValidateAll(_content.Root, GameContent.Check)).Message);

        _content.Write("scenes/Boot", "{ \"objects\": [] }");
        Assert.Empty(ContentValidator.ValidateAll(_content.Root, GameContent.Check));

        var shipped = ContentValidator.ValidateAll(ContentLibrary.FindDefaultRoot(), GameContent.Check);
        // Assert.True is used for its message: a failure lists the errors found in the shipped
        // content.
        Assert.True(shipped.Count == 0, string.Join(Environment.NewLine, shipped));
    }

    private static byte[] Half(byte[] bytes) => bytes[..(bytes.Length / 2)];

    /// <summary>
    /// An IEND chunk takes 12 bytes (length 4, type 4, no data, CRC 4) and ends a PNG, so a count
    /// of 12 removes just that chunk and leaves the earlier ones whole.
    /// </summary>
    private static byte[] WithoutLast(byte[] bytes, int count) => bytes[..^count];
}
