using Salvage.Platform;

namespace Salvage.Tests.Frame;

public class LaunchOptionsTests
{
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not an empty text")]
    [InlineData(new[] { "--content", "  " }, "--content needs a value, not an empty text")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--realtime", "--frames", "5" }, "--realtime is for --headless runs")]
    public void A_value_the_game_cannot_use_is_refused_with_its_option_named(string[] args, string expected)
    {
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
}
