/*
 * Boots the game, steps it and shuts the engine down, expecting no logged errors; Boot already
 * steps two frames, so shutdown follows frame 4, 12 or 62.
 */
using Salvage.Platform;

namespace Salvage.Tests.Frame;

public class EarlyQuitTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(60)]
    public void A_game_quit_a_few_frames_after_its_start_logs_no_error(int frames)
    {
        using var log = Log.Capture();
        using var game = GameHarness.Boot();
        game.Host.Step(frames);
        game.Host.Engine.Shutdown();
        Assert.True(log.Errors.Count == 0, string.Join("\n", log.Errors));
    }
}
