/*
 * Drives the rage meter of the first level by raising the unit-dead signal directly, so no enemy
 * has to die. The tests watch the controller's meter, start and end events, and read the effect on
 * the live player as move speed and the IsRage flag. Steps run at about 60 a second, which is how
 * frame limits translate into seconds. The later tests set the ten seconds of rage against the
 * player's death and respawn, so that rage starts, continues or ends while no live player exists.
 */
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Salvage.Tests.Combat;

/// <summary>The level's rage meter on the shipped game: kills fill it, the tenth starts ten seconds of rage on the live player.</summary>
public class RageTests
{
    private const float BaseSpeed = 4f;
    /// <summary>
    /// Rage raises the speed by 35 percent, from 4 to 5.4.
    /// </summary>
    private const float RageSpeed = 4f * 1.35f;

    private static RageController Rage(BootGame game)
    {
        var level = game.Host.Scenes.LoadedScenes.Single(s => s.Name == "scenes/Level1");
        return BootGame.Find<RageController>(level);
    }

    private static float Speed(Unit unit) => unit.GetAttribute<ParametersTag, MoveSpeedAttribute>().Value;

    private static void Kills(BootGame game, int count)
    {
        for (var i = 0; i < count; i++)
            game.Gameplay.RaiseUnitDead();
    }

    [Fact]
    public void The_tenth_kill_starts_rage_which_drains_over_ten_seconds_and_ignores_kills_meanwhile()
    {
        using var log = Log.Capture();
        using var game = new BootGame();
        var rage = Rage(game);
        var meter = new List<float>();
        var starts = 0;
        var ends = 0;
        rage.OnRageCountChange += meter.Add;
        rage.OnRageStart += () => starts++;
        rage.OnRageEnd += () => ends++;

        Kills(game, 9);
        Assert.False(rage.IsRageActivate);
        Assert.Equal(BaseSpeed, Speed(game.Player));
        Kills(game, 1);

        // There are eleven readings for ten kills: the tenth fills the meter to 1, and the start
        // of rage reports 1 once more. Rounding hides the float error of adding tenths.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f }, meter.Select(m => MathF.Round(m, 4)));
        Assert.True(rage.IsRageActivate);
        Assert.Equal(1, starts);
        Assert.Equal(RageSpeed, Speed(game.Player), 4);
        Assert.True(game.Controller.IsRage);

        // kills during rage leave the meter draining
        game.Host.Step(60);
        var drained = meter[^1];
        Kills(game, 5);
        game.Host.Step(1);
        // One second of rage brings the meter to about 0.9. Five counted kills would have added
        // 0.5, so a reading below the previous one shows they were ignored.
        Assert.True(meter[^1] < drained && meter[^1] > 0.8f, $"the meter reads {meter[^1]} after {drained}");

        Assert.True(game.Host.StepUntil(() => !rage.IsRageActivate, 600), "rage did not end");
        Assert.Equal(1, ends);
        Assert.Equal(BaseSpeed, Speed(game.Player));
        Assert.False(game.Controller.IsRage);
        // Skipping the ten kill readings leaves the second 1 as the start of the drain. The
        // comparison is strict, so with both ones kept it would fail, as it would if a kill during
        // rage repeated a reading.
        var drain = meter.Skip(10).ToList();
        Assert.True(drain.Zip(drain.Skip(1)).All(p => p.Second < p.First), "the meter does not drain steadily");
        Assert.InRange(drain[^1], 0f, 0.01f);

        // counting starts again from 0
        meter.Clear();
        Kills(game, 1);
        Assert.Equal(0.1f, meter.Single(), 4);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Rage_lasts_ten_seconds()
    {
        using var game = new BootGame();
        var rage = Rage(game);
        Kills(game, 10);
        var seconds = 0f;
        // The 20 second cap ends the loop if rage never stops, and the range check then fails.
        while (rage.IsRageActivate && seconds < 20f)
        {
            game.Host.Step();
            seconds += Time.DeltaTime;
        }
        Assert.InRange(seconds, 9.95f, 10.1f);
    }

    [Theory]
    [InlineData(true)]  // rage starts while there is no player
    [InlineData(false)] // rage was on when the player died
    public void A_player_spawned_during_rage_takes_it_up_and_the_dead_one_drops_it(bool startAfterDeath)
    {
        using var log = Log.Capture();
        using var game = new BootGame();
        var rage = Rage(game);
        var dead = game.Player;
        var deadController = game.Controller;
        if (!startAfterDeath)
            Kills(game, 10);
        dead.AddAttribute<EffectsTag, DeathAttribute>();
        if (startAfterDeath)
        {
            // Half a second passes first, which is short of the respawn delay, so the kills land
            // while the player is dead.
            game.Host.Step(30);
            Kills(game, 10);
        }

        Assert.True(rage.IsRageActivate);
        Assert.False(deadController.IsRage, "the dead player keeps its rage trail");
        Assert.True(game.Host.StepUntil(() => game.Player != dead, 200));
        Assert.Equal(RageSpeed, Speed(game.Player), 4);
        Assert.True(game.Controller.IsRage);

        // Rage started at most ten seconds of frames ago, about 600, so 700 leaves a margin.
        Assert.True(game.Host.StepUntil(() => !rage.IsRageActivate, 700));
        Assert.Equal(BaseSpeed, Speed(game.Player));
        Assert.False(game.Controller.IsRage);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Rage_ending_while_there_is_no_player_leaves_the_next_one_without_it()
    {
        using var game = new BootGame();
        var rage = Rage(game);
        Kills(game, 10);
        // die 9 s into rage: it ends before the respawn 2000 ms later
        game.Host.Step(540);
        var dead = game.Player;
        dead.AddAttribute<EffectsTag, DeathAttribute>();
        Assert.True(game.Host.StepUntil(() => !rage.IsRageActivate, 120));
        // The game still returns the dead unit here, which proves that rage ended before the
        // replacement came. About one second of rage was left against a two second respawn.
        Assert.Same(dead, game.Player);

        Assert.True(game.Host.StepUntil(() => game.Player != dead, 200));
        Assert.Equal(BaseSpeed, Speed(game.Player));
        Assert.False(game.Controller.IsRage);
    }
}
