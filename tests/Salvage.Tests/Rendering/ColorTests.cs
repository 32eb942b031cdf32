/*
 * Pins down the colour text format: a hash with six or eight hex digits in either case, where a
 * missing alpha means 255.
 */
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00FF0080", 0, 255, 0, 128)]
    [InlineData("#0a0B0c", 10, 11, 12, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void Hex_text_reads_as_bytes(string hex, byte r, byte g, byte b, byte a)
    {
        var color = Color.Parse(hex);

        Assert.Equal((r, g, b, a), (color.R8, color.G8, color.B8, color.A8));
        Assert.Equal(color, Color.Parse(color.ToHex()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF0000")]
    [InlineData("#FFF")]
    [InlineData("#FF00000")]
    [InlineData("#GG0000")]
    [InlineData("#-F0000")]
    [InlineData(" #FF0000")]
    public void Anything_but_six_or_eight_hex_digits_after_a_hash_is_refused(string hex)
    {
        Assert.False(Color.TryParse(hex, out _));
        // Assert.Throws wants exactly this type, so even null must end in a FormatException and
        // not an ArgumentNullException.
        var error = Assert.Throws<FormatException>(() => Color.Parse(hex));
        Assert.Contains("#RRGGBB", error.Message);
    }
}
