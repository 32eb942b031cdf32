/*
 * Feeds argument arrays to LaunchOptions.Parse and checks both sides: unusable values or
 * combinations throw an ArgumentException that opens with the option's name, and valid ones come
 * back as properties.
 */
using Salvage.Platform;

namespace Salvage.Tests.Frame;

public class LaunchOptionsTests
{
    /// <summary>
    /// Blank text is refused like empty text, and 99999999999 is a whole number but exceeds the int
    /// limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not an empty text")]
    [InlineData(new[] { "--content", "  " }, "--content needs a value, not an empty text")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--realtime", "--frames", "5" }, "--realtime is for --headless runs")]
    [InlineData(new[] { "--seed", "x1" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--report" }, "--report needs a value")]
    [InlineData(new[] { "--autoplay", "--replay", "steps.json" }, "--autoplay and --replay both drive the pointer")]
    public void A_value_the_game_cannot_use_is_refused_with_its_option_named(string[] args, string expected)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail the test.
        var error = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));

        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void A_headless_run_may_keep_real_time()
    {
        var options = LaunchOptions.Parse(new[] { "--headless", "--realtime", "--frames", "5" });

        Assert.True(options.Headless && options.RealTime);
        Assert.Equal(5, options.Frames);
    }

    [Fact]
    public void A_bot_run_takes_its_seed_and_report_file()
    {
        var options = LaunchOptions.Parse(new[] { "--headless", "--autoplay", "--seed", "0", "--frames", "9", "--report", "r.json" });

        Assert.True(options.Autoplay);
        Assert.Equal(0, options.Seed);
        Assert.Equal("r.json", options.ReportPath);
        // Seed is null when the option is absent, which keeps an explicit seed of 0, as above,
        // distinct from no seed.
        Assert.Null(LaunchOptions.Parse(new[] { "--frames", "9" }).Seed);
    }
}
