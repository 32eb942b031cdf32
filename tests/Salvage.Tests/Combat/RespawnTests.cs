/*
 * Checks the handover from a dead player to a new one, and the choice of the place where the new
 * one appears. The first test runs the whole booted game and follows the two virtual cameras
 * through death, waiting time and respawn. The theory needs no player: Level builds a small scene
 * with a GameplayController, ChooseRespawnpoint is called for each death position in turn, and
 * CurrentSpawnpoint is read at the end. That property carries over from one death to the next, so
 * the order of the deaths matters.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Levels;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Combat;

/// <summary>Where and when the player comes back after dying.</summary>
public class RespawnTests
{
    [Fact]
    public void A_dead_player_hands_over_to_the_death_camera_and_a_new_unit_appears_2000_ms_later()
    {
        using var log = Log.Capture();
        using var game = new BootGame();
        var dead = game.Player;
        var main = (VirtualCamera)Authored.Get(game.Gameplay, "_mainVirtualCamera");
        var death = (VirtualCamera)Authored.Get(game.Gameplay, "_deathVirtualCamera");
        Assert.Same(dead.Transform, death.Follow);

        dead.AddAttribute<EffectsTag, DeathAttribute>();
        // the death sequence stops the dead unit's walking, so the stick no longer moves it
        Assert.False(dead.GetComponent<MoveDirectionAttributeHandler>().IsActive);
        Assert.Equal(0, main.Priority);
        Assert.Null(death.Follow);
        game.Host.Step(2);
        Assert.Same(death, BootGame.Find<CameraBrain>(game.Boot).ActiveVirtualCamera);

        // With the two frames above this makes 116, about 1.93 s, so the old player must still be
        // in place; the wait below allows 30 frames more.
        game.Host.Step(114); // 1900 ms
        Assert.Same(dead, game.Player);
        Assert.True(game.Host.StepUntil(() => game.Player != dead, 30), "no new unit 2000 ms after the death");
        Assert.True(game.Host.StepUntil(() => game.Controller.Joystick != null, 60));
        Assert.Equal(10, main.Priority);
        Assert.Same(game.Player.Transform, main.Follow);
        Assert.Same(game.Player.Transform, death.Follow);
        // a second death is watched on the new unit, not the old one
        dead.RemoveAttribute<EffectsTag, DeathAttribute>();
        // The old unit already carried the death, so it is taken off first to make this a fresh
        // one. A priority still at 10 shows that the old unit no longer triggers the handover.
        dead.AddAttribute<EffectsTag, DeathAttribute>();
        Assert.Equal(10, main.Priority);
        Assert.Empty(log.Errors);
    }

    /// <summary>A level of spawn points at the given places (an inactive parent where asked) and its gameplay controller, started.</summary>
    private static GameplayController Level(HeadlessHost host, params (Vector3 Position, bool Open)[] spawnpoints)
    {
        var scene = host.Scenes.CreateScene("scenes/Test Level");
        host.Scenes.SetActiveScene(scene);
        var points = new Transform[spawnpoints.Length];
        for (var i = 0; i < spawnpoints.Length; i++)
        {
            // A closed area is an inactive parent: its spawn point is switched on itself but stays
            // inactive in the hierarchy.
            var holder = new SceneObject($"Area {i}", null, active: spawnpoints[i].Open);
            var point = new SceneObject($"Spawnpoint {i}", holder.Transform, active: false);
            point.Transform.Position = spawnpoints[i].Position;
            point.AddComponent<PlayerSpawnpoint>();
            point.SetActive(true);
            points[i] = point.Transform;
        }
        var holderOfGameplay = new SceneObject("Gameplay", null, active: false);
        // The spawn points are assigned while the object is inactive, so the controller has them
        // when it wakes.
        var gameplay = Authored.Set(holderOfGameplay.AddComponent<GameplayController>(), "_playerSpawnpoints", points);
        holderOfGameplay.SetActive(true);
        gameplay.Construct(new LevelsManager(), null, null, null);
        host.Step();
        return gameplay;
    }

    private static readonly Vector3 Origin = Vector3.Zero;

    /// <summary>
    /// Each row holds a label, the points, the deaths in order and the expected index. In the third
    /// row the death at x = 90 picks index 1, 10 away; the death at the origin then sees 200, 100
    /// and 150, and index 1 stays. Point 0 lies 200 from the origin and is never the expected
    /// answer, so a choice that does nothing fails in each row.
    /// </summary>
    public static TheoryData<string, (Vector3, bool)[], Vector3[], int> Choices => new()
    {
        { "equal distances: the earlier one",
            new[] { (new Vector3(0, 0, 200), true), (new Vector3(30, 0, 0), true), (new Vector3(-30, 0, 0), true) }, new[] { Origin }, 1 },
        { "the nearest wins",
            new[] { (new Vector3(0, 0, 200), true), (new Vector3(40, 0, 0), true), (new Vector3(0, 0, 20), true) }, new[] { Origin }, 2 },
        { "all 100 or more away: the previous one stays",
            new[] { (new Vector3(0, 0, 200), true), (new Vector3(100, 0, 0), true), (new Vector3(-150, 0, 0), true) },
            new[] { new Vector3(90, 0, 0), Origin }, 1 },
        { "a nearer one in a closed area is passed over",
            new[] { (new Vector3(0, 0, 200), true), (new Vector3(5, 0, 0), false), (new Vector3(0, 0, 50), true) }, new[] { Origin }, 2 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_respawn_point_is_the_nearest_open_one_within_100(string _, (Vector3, bool)[] spawnpoints, Vector3[] deaths, int expected)
    {
        using var host = HeadlessHost.WithTemporaryData(out var _);
        var gameplay = Level(host, spawnpoints);
        Assert.Same(gameplay.PlayerSpawnpoints[0], gameplay.CurrentSpawnpoint);

        foreach (var death in deaths)
            gameplay.ChooseRespawnpoint(death);

        Assert.Same(gameplay.PlayerSpawnpoints[expected], gameplay.CurrentSpawnpoint);
    }
}
