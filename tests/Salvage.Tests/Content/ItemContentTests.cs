using Implementations.Fundamentals;
using Implementations.Items;
using Salvage.Platform;

namespace Salvage.Tests.Content;

/// <summary>The item definitions and icons the game ships with, read from the real content folder.</summary>
public class ItemContentTests
{
    private const string ConfigKey = "configs/ItemsConfig";

    public static TheoryData<string, string> Items => new()
    {
        { "Wrench Item", "Wrench" },
        { "Blue Pipe Item", "Blue Pipe" },
        { "Orange Brick Item", "Orange Brick" },
        { "Canister Item", "Canister" },
        { "Yellow Gear Item", "Yellow Gear" },
        { "TNT Item", "TNT" },
        { "Key Item", "Key" },
        { "Coin Item", "Coin" },
        { "Red Brick Item", "Red Brick" },
        { "Gas Cutter Item", "Gas Cutter" },
    };

    private static ContentLibrary Shipped() => ContentLibrary.Open();

    private static ItemsManager LoadManager(out ContentLibrary library)
    {
        library = Shipped();
        var errors = new ContentErrors();
        var config = library.LoadAsset(ConfigKey, typeof(ItemsConfig), errors) as ItemsConfig;
        Assert.True(errors.Count == 0, errors.ToString());
        Assert.NotNull(config);
        return new ItemsManager(config);
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void The_shipped_config_defines_each_item_with_its_name_and_icon(string id, string name)
    {
        var manager = LoadManager(out var library);

        var data = manager.GetItemData(id) as ItemData;

        Assert.NotNull(data);
        Assert.Equal(id, data.GetAttribute<StaticsTag, IdAttribute>().Value);
        Assert.Equal(name, data.GetAttribute<StaticsTag, NameAttribute>()?.Value);
        // an item's icon is the sprite of its name without " Item": the key labels and slots ask for
        var icon = Path.Combine(library.Root, "sprites", "icons", id[..^" Item".Length] + ".png");
        Assert.True(File.Exists(icon), $"no icon at {icon}");
        Assert.Equal((128, 128), PngSize(icon));
    }

    [Fact]
    public void The_config_lists_each_item_once_and_nothing_else()
    {
        var config = Shipped().LoadAsset<ItemsConfig>(ConfigKey);
        Assert.NotNull(config);

        var ids = config.ItemsDatas.Select(d => (d as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value).ToList();

        Assert.Equal(Items.Select(row => (string)row[0]).OrderBy(i => i, StringComparer.Ordinal), ids.OrderBy(i => i, StringComparer.Ordinal));
    }

    [Fact]
    public void The_rich_text_sheet_holds_four_by_three_icon_cells()
    {
        var sheet = Path.Combine(Shipped().Root, "sprites", "ui", "icon_sheet.png");

        Assert.Equal((4 * 128, 3 * 128), PngSize(sheet));
    }

    [Fact]
    public void Every_item_and_config_document_validates()
    {
        var errors = ContentValidator.ValidateAll(Shipped().Root)
            .Where(e => e.Key.StartsWith("items/", StringComparison.Ordinal) || e.Key == ConfigKey)
            .ToList();

        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    /// <summary>Width and height from the IHDR chunk, after checking the signature.</summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 24, $"{path} is too short for a PNG");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        return (ReadBigEndian(bytes, 16), ReadBigEndian(bytes, 20));
    }

    private static int ReadBigEndian(byte[] bytes, int at) => bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3];
}
