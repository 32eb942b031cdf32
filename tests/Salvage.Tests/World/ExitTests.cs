/*
 * Covers the way out of the level in two halves. The tunnel takes two TNT, removes its rocks and
 * makes the exit visible and reachable; the exit then times how long the player stands on it and
 * adds one to LevelsManager.PassedLevels. The first test delivers the TNT by walking, while the
 * others start from OpenTunnel and compare PassedLevels with a value taken before the wait.
 */
using System.Numerics;
using Implementations.Interplay;
using Implementations.Inventories;
using Implementations.Levels;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.World;

/// <summary>The shipped tunnel: two TNT blow its rocks away and show the level exit, where standing still for 2 s leaves the level.</summary>
public sealed class ExitTests : IDisposable
{
    private const string Tnt = "TNT Item";
    private static readonly Vector3 TunnelPad = new(3.9f, 0f, -4.2f);
    private static readonly Vector3 ExitSpot = new(3.9f, 0f, -7.6f);

    private readonly LevelObjectsGame _game = new();

    public void Dispose() => _game.Dispose();

    private SpecialRoom Tunnel => _game.Object<SpecialRoom>("Tunnel");

    private LevelExit Exit => _game.Object<LevelExit>("Tunnel");

    private LevelsManager Levels => _game.Resolve<LevelsManager>();

    /// <summary>
    /// Asks for a path from where the player stands now, so rocks between the two make it false
    /// even if the exit spot itself is walkable.
    /// </summary>
    private bool Reachable(Vector3 point) => _game.Host.Engine.GetSystem<NavigationSystem>().Surface.IsReachable(_game.PlayerPosition, point);

    /// <summary>
    /// Puts the TNT straight into the tunnel's inventory, skipping the walk and the flight. The
    /// exit is hidden until the tunnel is active, so the waiting tests must call this first.
    /// </summary>
    private void OpenTunnel()
    {
        _game.Object<Inventory>("Tunnel").AddItem(Tnt, 2, false);
        Assert.True(_game.Host.StepUntil(() => Tunnel.IsActive, 60), "the tunnel did not open");
        _game.Host.Step(2);
    }

    [Fact]
    public void Two_tnt_delivered_blow_the_rocks_away_show_the_exit_and_open_the_way_to_it()
    {
        Assert.False(Exit.SceneObject.ActiveInHierarchy);
        Assert.False(Reachable(ExitSpot), "the way to the exit is open behind the rocks");
        _game.Give(Tnt, 3);

        _game.WalkTo(TunnelPad);
        Assert.True(_game.Host.StepUntil(() => Tunnel.IsActive, 600), "the tunnel did not open");
        _game.Host.Step(2);

        // Three given and two taken: the tunnel stops at what it needs.
        Assert.Equal(1, _game.Held(Tnt));
        Assert.True(Exit.SceneObject.ActiveInHierarchy);
        Assert.False(_game.Child("Tunnel", "Rubble").ActiveSelf);
        Assert.False(_game.Child("Tunnel", "Tunnel Pad").ActiveSelf);
        Assert.True(_game.Object<ParticleSystem>("Tunnel").IsPlaying, "the rocks went without a blast");
        Assert.True(Reachable(ExitSpot), "the way to the exit is still closed");
    }

    [Fact]
    public void Standing_less_than_the_time_changes_nothing_and_coming_back_starts_the_wait_from_zero()
    {
        OpenTunnel();
        var passed = Levels.PassedLevels;
        var ring = Exit.DurationRing;

        _game.WalkTo(ExitSpot);
        _game.Seconds(1.2f);
        Assert.True(ring.Indicator.ActiveSelf, "the ring does not show while the player waits");
        // 1.2 s of the 2 s wait is a fill of 0.6. The range accepts 0.9 s to 1.3 s of waiting,
        // which leaves room for a start slightly after the arrival.
        Assert.InRange(ring.Fill.FillAmount, 0.45f, 0.65f);
        _game.WalkTo(ExitSpot + new Vector3(0f, 0f, 3f));
        _game.Seconds(0.5f);
        Assert.False(ring.Indicator.ActiveSelf, "the ring stays after the player left");
        Assert.Equal(passed, Levels.PassedLevels);

        _game.WalkTo(ExitSpot);
        // If the earlier 1.2 s still counted, the total would now be 2.7 s and the level would
        // have passed. From zero it is 1.5 s, and the next second brings it to 2.5 s.
        _game.Seconds(1.5f);
        Assert.Equal(passed, Levels.PassedLevels);
        _game.Seconds(1f);
        Assert.Equal(passed + 1, Levels.PassedLevels);
    }

    [Fact]
    public void The_exit_reported_again_or_taken_by_another_sequence_advances_the_level_once()
    {
        OpenTunnel();
        var passed = Levels.PassedLevels;
        var exit = Exit;
        _game.WalkTo(ExitSpot);
        _game.Seconds(0.5f);
        // a second collider of the player reporting the same exit mid-wait
        _game.LevelObjectsController.Interplay(exit);
        _game.Seconds(0.5f);
        _game.LevelObjectsController.Interplay(exit);

        // another behaviour (another volume, a respawned player) finishing in the same frame, before the level goes
        var other = new LevelExitBehaviour();
        // Created by hand, so it needs its manager handed over; sharing the same LevelsManager
        // makes both sequences count on one number.
        other.Construct(Levels);
        // About 1 s of the first wait has gone, so a duration of 1.01 s makes both waits end at
        // nearly the same moment. The field is set by name, so renaming it breaks this test.
        Authored.Set(other, "_duration", 1.01f);
        other.Interplay(exit);
        _game.Seconds(3f);
        Assert.Equal(passed + 1, Levels.PassedLevels);
        // A further two seconds catch a late second advance.
        _game.Seconds(2f);
        Assert.Equal(passed + 1, Levels.PassedLevels);
    }
}
