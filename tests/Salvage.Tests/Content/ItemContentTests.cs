/*
 * Checks the shipped item definitions against the pictures they point to. Documents are loaded
 * through ContentLibrary, while the icon files and the sheet are decoded by the nested Png class,
 * so that pixels can be compared byte for byte. CellPixels links the two by turning a sheet cell,
 * stored as fractions of the texture, into a pixel rectangle. The Items table feeds both the check
 * of each item and the check of the full list, so adding or removing an item in the config means
 * changing a row there too.
 */
using System.IO.Compression;
using Implementations.Fundamentals;
using Implementations.Items;
using Salvage.Platform;

namespace Salvage.Tests.Content;

/// <summary>The item definitions, icons and icon sheet the game ships with, read from the real content folder.</summary>
public class ItemContentTests
{
    private const string ConfigKey = "configs/ItemsConfig";
    private const string SheetKey = "sprites/ui/icon_sheet";
    private const int IconSize = 128;

    // id, display name, the icon's cell in the rich-text sheet (labels write <sprite=N> with these numbers)
    public static TheoryData<string, string, int> Items => new()
    {
        { "Wrench Item", "Wrench", 0 },
        { "Blue Pipe Item", "Blue Pipe", 1 },
        { "Orange Brick Item", "Orange Brick", 2 },
        { "Canister Item", "Canister", 3 },
        { "Yellow Gear Item", "Yellow Gear", 5 },
        { "TNT Item", "TNT", 6 },
        { "Key Item", "Key", 7 },
        { "Coin Item", "Coin", 8 },
        { "Red Brick Item", "Red Brick", 9 },
        { "Gas Cutter Item", "Gas Cutter", 10 },
    };

    private static ContentLibrary Shipped() => ContentLibrary.Open();

    private static T Load<T>(ContentLibrary library, string key) where T : class
    {
        var errors = new ContentErrors();
        // A document of another type turns into null here and fails at the NotNull below. The
        // error count is tested first so that a failure shows the loader's messages.
        var asset = library.LoadAsset(key, typeof(T), errors) as T;
        Assert.True(errors.Count == 0, errors.ToString());
        Assert.NotNull(asset);
        return asset;
    }

    /// <summary>
    /// Texture keys are relative to the sprites folder and have no extension, while document keys
    /// such as SheetKey include "sprites/".
    /// </summary>
    private static string SpritePath(ContentLibrary library, string key) => Path.Combine(library.Root, "sprites", key + ".png");

    [Theory]
    [MemberData(nameof(Items))]
    public void Each_item_has_its_name_a_drawn_icon_and_that_icon_in_its_sheet_cell(string id, string name, int cell)
    {
        var library = Shipped();
        var manager = new ItemsManager(Load<ItemsConfig>(library, ConfigKey));

        var data = manager.GetItemData(id) as ItemData;

        Assert.NotNull(data);
        Assert.Equal(name, data.GetAttribute<StaticsTag, NameAttribute>()?.Value);
        var sprite = data.GetAttribute<StaticsTag, SpriteAttribute>()?.Value;
        Assert.NotNull(sprite);
        var path = SpritePath(library, sprite.TextureKey);
        Assert.True(File.Exists(path), $"{id}: no icon at {path}");
        var icon = Png.Read(path);
        Assert.Equal((IconSize, IconSize), (icon.Width, icon.Height));
        // 128 * 128 / 8 is 2048, so at least 2049 pixels must have some alpha.
        Assert.True(icon.OpaqueCount(0, 0, IconSize, IconSize) > IconSize * IconSize / 8, $"{id}: the icon is (almost) empty");

        var sheet = Load<UiSpriteSheet>(library, SheetKey);
        var texture = Png.Read(SpritePath(library, sheet.TextureKey));
        var (left, top, width, height) = CellPixels(sheet, cell, texture);
        // SameAs takes its size from the icon alone, so a cell of another size has to be caught
        // here.
        Assert.Equal((IconSize, IconSize), (width, height));
        Assert.True(texture.SameAs(left, top, icon), $"<sprite={cell}> is not the icon of {id}");
    }

    [Fact]
    public void The_config_lists_the_ten_items_and_nothing_else()
    {
        var config = Load<ItemsConfig>(Shipped(), ConfigKey);

        // An entry without an id yields null, which stays in the sequence and makes the comparison
        // fail instead of being dropped.
        var ids = config.ItemsDatas.Select(d => (d as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value);

        // Sorting both sides makes the order in the config irrelevant. A duplicate id still fails,
        // because the sequences then differ.
        Assert.Equal(Items.Select(row => (string)row[0]).Order(StringComparer.Ordinal), ids.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Sheet_cell_four_belongs_to_no_item_and_is_blank()
    {
        var library = Shipped();
        var sheet = Load<UiSpriteSheet>(library, SheetKey);
        var texture = Png.Read(SpritePath(library, sheet.TextureKey));

        // The Items table goes from cell 3 to cell 5. Cell 4 must still exist in the sheet, since
        // CellPixels fails on an unknown index.
        var (left, top, width, height) = CellPixels(sheet, 4, texture);

        Assert.Equal(0, texture.OpaqueCount(left, top, width, height));
    }

    [Fact]
    public void Every_item_and_sprite_document_validates()
    {
        // The validator covers the whole content folder; the filter keeps errors in unrelated
        // documents from failing this test.
        var errors = ContentValidator.ValidateAll(Shipped().Root)
            .Where(e => e.Key.StartsWith("items/", StringComparison.Ordinal) || e.Key.StartsWith("sprites/", StringComparison.Ordinal) || e.Key == ConfigKey)
            .ToList();

        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    private static (int Left, int Top, int Width, int Height) CellPixels(UiSpriteSheet sheet, int index, Png texture)
    {
        Assert.True(sheet.TryGetCell(index, out var cell), $"the sheet has no cell {index}");
        // Rounding matters because the fractions are floats: a product of 127.99999 would be cut
        // to 127 by the cast alone.
        return ((int)MathF.Round(cell.X * texture.Width), (int)MathF.Round(cell.Y * texture.Height),
            (int)MathF.Round(cell.Width * texture.Width), (int)MathF.Round(cell.Height * texture.Height));
    }

    /// <summary>An 8-bit RGBA PNG, decoded (every row filter), enough to compare the shipped pictures.</summary>
    private sealed class Png
    {
        private Png(int width, int height, byte[] rgba)
        {
            Width = width;
            Height = height;
            Rgba = rgba;
        }

        public int Width { get; }
        public int Height { get; }
        /// <summary>
        /// Four bytes a pixel in the order R, G, B, A, rows from top to bottom without padding, so
        /// pixel (x, y) starts at (y * Width + x) * 4.
        /// </summary>
        public byte[] Rgba { get; }

        public static Png Read(string path)
        {
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, bytes[..8]);
            int width = 0, height = 0;
            // The IDAT chunks together hold one zlib stream, so they are joined before anything is
            // inflated.
            var packed = new MemoryStream();
            // Chunks start after the 8-byte signature. The condition guarantees that a length and
            // a type can still be read.
            for (var at = 8; at + 8 <= bytes.Length;)
            {
                var length = BigEndian(bytes, at);
                var kind = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
                if (kind == "IHDR")
                {
                    width = BigEndian(bytes, at + 8);
                    height = BigEndian(bytes, at + 12);
                    // Bit depth and colour type are bytes 8 and 9 of the IHDR data, which starts
                    // at at + 8. Colour type 6 is RGBA, and the fixed 4 bytes a pixel used below
                    // depend on it.
                    Assert.True(bytes[at + 16] == 8 && bytes[at + 17] == 6, $"{path} is not 8-bit RGBA");
                }
                else if (kind == "IDAT") packed.Write(bytes, at + 8, length);
                // The 12 covers length, type and CRC. An IHDR at 8 with 13 bytes of data puts the
                // next chunk at 33.
                at += 12 + length;
            }
            // Writing left the position at the end, where the inflater would find nothing to read.
            packed.Position = 0;
            using var inflate = new ZLibStream(packed, CompressionMode.Decompress);
            var raw = new MemoryStream();
            inflate.CopyTo(raw);
            return new Png(width, height, Unfilter(raw.ToArray(), width, height));
        }

        private static byte[] Unfilter(byte[] raw, int width, int height)
        {
            var stride = width * 4;
            // Each row has one filter byte in front: a 128-pixel-wide row takes 512 + 1 bytes, so
            // 128 rows take 65664.
            Assert.Equal((stride + 1) * height, raw.Length);
            var rgba = new byte[stride * height];
            for (var y = 0; y < height; y++)
            {
                var filter = raw[y * (stride + 1)];
                for (var x = 0; x < stride; x++)
                {
                    // The neighbours come from decoded output, not from raw, so rows and bytes
                    // must be handled in ascending order. Here a is the same channel one pixel to
                    // the left, b the one above, c the one above left; outside the picture they
                    // count as 0.
                    int a = x >= 4 ? rgba[y * stride + x - 4] : 0;
                    int b = y > 0 ? rgba[(y - 1) * stride + x] : 0;
                    int c = x >= 4 && y > 0 ? rgba[(y - 1) * stride + x - 4] : 0;
                    int predicted = filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => throw new InvalidDataException($"row filter {filter}"),
                    };
                    // The cast keeps the low eight bits, which is the modulo 256 addition PNG
                    // filters need: 200 + 100 gives 44.
                    rgba[y * stride + x] = (byte)(raw[y * (stride + 1) + 1 + x] + predicted);
                }
            }
            return rgba;
        }

        private static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            // Ties go to a, then b, then c, and decoding depends on that order. With a = 10, b =
            // 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is chosen.
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        private static int BigEndian(byte[] bytes, int at) => bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3];

        public int OpaqueCount(int left, int top, int width, int height)
        {
            var count = 0;
            for (var y = top; y < top + height; y++)
                for (var x = left; x < left + width; x++)
                    if (Rgba[(y * Width + x) * 4 + 3] > 0) count++;
            return count;
        }

        public bool SameAs(int left, int top, Png other)
        {
            // Compares row by row, because rows of the smaller picture are not adjacent in the
            // larger one. The four channels must all match, so a colour difference under alpha 0
            // also counts.
            for (var y = 0; y < other.Height; y++)
                if (!Rgba.AsSpan(((top + y) * Width + left) * 4, other.Width * 4).SequenceEqual(other.Rgba.AsSpan(y * other.Width * 4, other.Width * 4)))
                    return false;
            return true;
        }
    }
}
