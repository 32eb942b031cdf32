using Implementations.Assets;
using Implementations.Bot;
using Implementations.Levels;
using Salvage.Platform;
using Salvage.Tests.Combat;

namespace Salvage.Tests.Assets;

/// <summary>
/// The shipped first level played by the bot (enemies spawn and die, drops fall, shots fly) and loaded
/// again a few times: each fresh level holds the same catalogue instances and the pools the same
/// figure, whatever the play before it left lying about.
/// </summary>
public sealed class LevelReloadTests : IDisposable
{
    // what a freshly loaded first level holds, per template: the player with its pistol and cap, the
    // four bricks lying about, and none of the enemies, shots or drops of the play before
    private static readonly (string Key, int Holds)[] FreshLevel =
    {
        ("templates/units/Player", 1),
        ("templates/devices/Pistol", 1),
        ("templates/customizations/Cap", 1),
        ("templates/items/Red Brick", 4),
        ("templates/units/Crawler", 0),
        ("templates/units/Walker", 0),
        ("templates/units/Climber", 0),
        ("templates/units/Boss", 0),
        ("templates/projectiles/Bullet", 0),
        // the HUD and the joystick screen are shown once per level start, the old ones hidden first
        ("templates/ui/InputScreen", 1),
        ("templates/ui/GameplayScreen", 1),
    };

    private readonly BootGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_reload_of_the_first_level_after_play_comes_back_to_the_same_figures()
    {
        AutoPlayer.Install(_game.Host.Engine);
        var levels = _game.Resolve<LevelsManager>();
        var service = (AssetsService)_game.Resolve<IAssetsService>();
        var catalog = (AssetCatalog)AssetCatalog.Current;
        var changes = 0;
        levels.OnLevelChanged += () => changes++;
        var firstPooled = -1;

        for (var round = 1; round <= 4; round++)
        {
            _game.Host.Step(2400); // 40 s of fighting
            changes = 0;
            levels.SetLevel(0);
            Assert.True(_game.Host.StepUntil(() => changes > 0, 1200), $"round {round}: the level did not load again");
            _game.Host.Step();

            foreach (var (key, holds) in FreshLevel)
                Assert.True(holds == catalog.HoldCount(key), $"round {round}: '{key}' is held {catalog.HoldCount(key)} times, not {holds}");
            service.CountPools(out _, out var pooled);
            if (round == 1) firstPooled = pooled;
            Assert.True(firstPooled == pooled, $"round {round}: {pooled} instances wait in the pools, {firstPooled} after the first reload");
        }
    }
}
