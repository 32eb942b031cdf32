/*
 * Checks that asset files are found in the content folder the game reads, not in one that lies
 * under the working folder. The constructor plants two files with the same relative path and
 * different text, one in a decoy and one in the fixture's root, and then makes the decoy's parent
 * the working folder. That setting belongs to the whole process, so Dispose has to put it back.
 */
using Salvage.Platform;

namespace Salvage.Tests.Content;

/// <summary>These tests move the process's working folder, so they run alone.</summary>
[CollectionDefinition(nameof(WorkingFolderCollection), DisableParallelization = true)]
public sealed class WorkingFolderCollection { }

[Collection(nameof(WorkingFolderCollection))]
public sealed class ContentFilesTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly string _elsewhere = Path.Combine(Path.GetTempPath(), "salvage-elsewhere-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initializer, which runs before the constructor changes the working folder;
    /// Dispose depends on that.
    /// </summary>
    private readonly string _workingFolder = Directory.GetCurrentDirectory();

    public ContentFilesTests()
    {
        // a decoy: a content folder under the working folder that the game must not read
        Directory.CreateDirectory(Path.Combine(_elsewhere, "content", "sprites", "ui"));
        File.WriteAllText(Path.Combine(_elsewhere, "content", "sprites", "ui", "button.png"), "decoy");
        Directory.CreateDirectory(Path.Combine(_content.Root, "sprites", "ui"));
        File.WriteAllText(Path.Combine(_content.Root, "sprites", "ui", "button.png"), "the game's");
        Directory.SetCurrentDirectory(_elsewhere);
    }

    public void Dispose()
    {
        // Comes first because some platforms refuse to delete a folder that is still the working
        // folder.
        Directory.SetCurrentDirectory(_workingFolder);
        _content.Dispose();
        try { Directory.Delete(_elsewhere, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Sprites_textures_and_sounds_come_from_the_content_the_game_reads_wherever_it_was_started()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        AssetCatalog.Install(host.Engine, _content.Library);

        var content = ContentLibrary.Current;

        Assert.Same(_content.Library, content);
        var sprite = content.SpriteFile("ui/button");
        Assert.Equal(Path.Combine(_content.Root, "sprites", "ui", "button.png"), sprite);
        Assert.Equal("the game's", File.ReadAllText(sprite));
        // Neither the texture nor the sound was written to the folder, so these two lines check
        // the path built, not a file.
        Assert.Equal(Path.Combine(_content.Root, "textures", "floor.png"), content.TextureFile("floor"));
        Assert.Equal(Path.Combine(_content.Root, "sounds", "ui", "click.wav"), content.SoundFile("ui/click"));
    }

    [Fact]
    public void Without_a_catalogue_the_content_folder_above_the_game_is_read_not_the_one_in_the_working_folder()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);

        var content = ContentLibrary.Current;

        Assert.NotNull(content);
        Assert.Equal(ContentLibrary.FindDefaultRoot(), content.Root);
        Assert.False(content.Root.StartsWith(_elsewhere, StringComparison.Ordinal));
        Assert.True(File.Exists(content.SpriteFile("ui/button")));
    }
}
