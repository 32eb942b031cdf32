using System.Numerics;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

/// <summary>The portrait picture inside a window of any shape, and the pointer positions mapped into it.</summary>
public class PortraitViewportTests : IDisposable
{
    public void Dispose() => Screen.ResetToDefault();

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window is all picture
    [InlineData(900, 600, 281, 0, 338, 600)]    // landscape: full height, bands at the sides
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // full screen on a wide monitor
    [InlineData(540, 1400, 0, 220, 540, 960)]   // taller than portrait: bands above and below
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window
    public void The_picture_is_the_largest_centred_9_by_16_rectangle(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Screen.SetWindowSize(windowWidth, windowHeight);

        Assert.Equal(new ViewportRect(x, y, width, height), Screen.Viewport);
        Assert.Equal(width, Screen.Width);
        Assert.Equal(height, Screen.Height);
    }

    [Theory]
    // window pixel (top-left origin) -> picture pixel (bottom-left origin)
    [InlineData(281, 0, 0, 600, true)]       // the picture's top-left corner
    [InlineData(450, 300, 169, 300, true)]   // the window's centre is the picture's centre
    [InlineData(618, 599, 337, 1, true)]
    [InlineData(100, 300, -181, 300, false)] // in the left band
    [InlineData(700, 300, 419, 300, false)]  // in the right band
    public void Pointer_positions_map_through_the_picture(float windowX, float windowY, float uiX, float uiY, bool onPicture)
    {
        Screen.SetWindowSize(900, 600);

        Assert.Equal(new Vector2(uiX, uiY), Screen.WindowToUi(new Vector2(windowX, windowY)));
        Assert.Equal(onPicture, Screen.IsOnPicture(new Vector2(windowX, windowY)));
    }

    [Fact]
    public void The_hud_keeps_its_reference_layout_in_every_window()
    {
        using var game = GameHarness.Boot();
        var toggle = GameHarness.Find<SoundToggle>(game.Scene).GetComponent<RectTransform>();
        UiRect InPictureShares()
        {
            game.Host.Step(2);
            var rect = toggle.ScreenRect;
            return new UiRect(rect.X / Screen.Width, rect.Y / Screen.Height, rect.Width / Screen.Width, rect.Height / Screen.Height);
        }
        Screen.SetWindowSize(540, 960);
        var reference = InPictureShares();

        foreach (var (width, height) in new[] { (900, 600), (1920, 1080), (288, 512), (540, 1400) })
        {
            Screen.SetWindowSize(width, height);
            var shares = InPictureShares();
            // the sound button takes the same share of the picture, and so the same look, in any window
            Assert.True(Math.Abs(shares.X - reference.X) < 0.005f && Math.Abs(shares.Y - reference.Y) < 0.005f
                && Math.Abs(shares.Width - reference.Width) < 0.005f && Math.Abs(shares.Height - reference.Height) < 0.005f,
                $"in a {width}x{height} window the button is at {shares} of the picture, at 540x960 {reference}");
        }
    }

    [Theory]
    [InlineData(0, 0, 1920, 1200, 540, 960)]   // a tall monitor: the reference size
    [InlineData(0, 0, 1366, 768, 367, 652)]    // a laptop: 85% of its height
    [InlineData(0, 0, 800, 480, 288, 512)]     // never below the legible minimum
    [InlineData(0, 0, 0, 0, 540, 960)]         // no monitor known
    [InlineData(700, 1000, 1920, 1200, 700, 1000)] // the size the player left
    [InlineData(700, 1300, 1920, 1200, 540, 960)]  // a saved size too big for this monitor
    [InlineData(100, 100, 1920, 1200, 540, 960)]   // a saved size below the minimum
    public void The_window_opens_fitted_to_the_monitor(int savedWidth, int savedHeight, int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowSizing.Choose(savedWidth, savedHeight, monitorWidth, monitorHeight));
    }
}
