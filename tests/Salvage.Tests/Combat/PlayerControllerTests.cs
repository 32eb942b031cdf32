using System.Numerics;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;
using Services.Analytics;

namespace Salvage.Tests.Combat;

/// <summary>The player in the shipped first level: its spawn, the joystick walking it on the floor, and its publication.</summary>
public class PlayerControllerTests
{
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void The_boot_game_spawns_the_player_at_the_first_levels_spawn_point_with_the_camera_on_it()
    {
        using var log = Log.Capture();
        using var game = new BootGame();
        var level = game.Host.Scenes.LoadedScenes.Single(s => s.Name == "scenes/Level1");
        var spawnpoint = BootGame.Find<PlayerSpawnpoint>(level).Transform;

        Assert.Same(level, game.Player.SceneObject.Scene);
        Assert.Null(game.Player.Transform.Parent);
        Assert.True(Vector2.Distance(Flat(spawnpoint.Position), Flat(game.Player.Transform.Position)) < 0.01f,
            $"the player stands at {game.Player.Transform.Position}, the spawn point is at {spawnpoint.Position}");
        Assert.True(game.Player.GetComponent<NavigationAgentComponent>().IsOnSurface);
        Assert.True(game.Player.SceneObject.GetComponentInChildren<Animator>().SceneObject.ActiveInHierarchy, "the body is shown once spawned");
        // the spawn's hide ends with the spawn, so a shelter can raise it afresh
        Assert.False(game.Player.ContainAttribute<EffectsTag, HideAttribute>());
        var health = game.Player.GetAttribute<CharactersTag, HealthAttribute>();
        Assert.Equal(health.MaxValue, health.Value);

        var brain = BootGame.Find<CameraBrain>(game.Boot);
        var camera = brain.ActiveVirtualCamera;
        Assert.NotNull(camera);
        Assert.Same(game.Player.Transform, camera.Follow);
        Assert.Same(game.Player.Transform, camera.LookAt);
        // behind the player (from -Z), looking down at it steeply
        game.Host.Step(60);
        var toPlayer = game.Player.Transform.Position - brain.Transform.Position;
        var pitch = MathF.Atan2(-toPlayer.Y, toPlayer.Z) * 180f / MathF.PI;
        Assert.InRange(pitch, 50f, 60f);
        Assert.InRange(MathF.Abs(toPlayer.X), 0f, 0.01f);

        var reports = File.ReadAllLines(Path.Combine(game.DataPath, LocalAnalyticsService.FileName));
        Assert.Single(reports, r => r.Contains("\"level_started\""));
        Assert.Contains(reports, r => r.Contains("\"level_started\"") && r.Contains("\"level\":1"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_player_is_published_under_player_data_id()
    {
        using var game = new BootGame();
        var data = game.Resolve<DataManager>();

        Assert.Same(game.Controller, data.GetData<PlayerController>("Player Data Id"));
        Assert.Same(game.Player, game.Controller.Attributable);
    }

    [Fact]
    public void A_joystick_drag_walks_the_player_that_way_on_the_floor_and_releasing_stops_it()
    {
        using var log = Log.Capture();
        using var game = new BootGame();
        var start = game.Player.Transform.Position;
        var moveDirection = game.Player.GetAttribute<ParametersTag, MoveDirectionAttribute>();
        Assert.Equal(0f, game.Speed);

        // right and up on the screen (pointer y grows upwards), past the knob's travel
        var from = game.JoystickPoint;
        game.Pointer.Press(from).DragTo(from + new Vector2(80, 80), 4);
        game.Play();
        game.Host.Step(45);

        var direction = moveDirection.Value;
        Assert.True(direction.X > 0.6f && direction.Z > 0.6f && direction.Y == 0f, $"the move direction is {direction}");
        var moved = game.Player.Transform.Position - start;
        var heading = MathF.Atan2(moved.X, moved.Z) * 180f / MathF.PI;
        Assert.True(Flat(moved).Length() > 1.5f, $"the player moved only {moved} in 45 frames");
        // it turns toward the stick first, so the path bends in from straight ahead
        Assert.InRange(heading, 30f, 50f);
        Assert.InRange(game.Player.Transform.Position.Y, -0.01f, 0.01f);
        Assert.True(game.Speed > 0.9f, $"the animator's Speed is {game.Speed}");
        Assert.True(game.Player.ContainAttribute<EffectsTag, MoveEffectAttribute>());
        var facing = game.Player.Transform.Forward;
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(direction)) > 0.99f, $"the player faces {facing}");

        var velocity = game.Locomotion.MoveVelocity;
        game.Pointer.Release();
        game.Play();
        Assert.Equal(Vector3.Zero, moveDirection.Value);
        // the release frame: the velocity factor runs down by half the move speed per second, the move signal goes
        var frame = Time.DeltaTime;
        Assert.Equal(velocity - frame * 4f * 0.5f, game.Locomotion.MoveVelocity, 4);
        Assert.False(game.Player.ContainAttribute<EffectsTag, MoveEffectAttribute>());
        var stopped = game.Player.Transform.Position;

        game.Host.Step(60);
        Assert.Equal(stopped, game.Player.Transform.Position);
        Assert.Equal(0f, game.Locomotion.MoveVelocity);
        Assert.Equal(0f, game.Speed);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Held_toward_a_corner_the_player_stops_at_the_floors_edge()
    {
        using var game = new BootGame();
        var from = game.JoystickPoint;
        game.Pointer.Press(from).DragTo(from + new Vector2(80, 80), 4);
        game.Play();
        // 4 m/s for 8 s is far more than the room is wide
        game.Host.Step(480);

        var position = game.Player.Transform.Position;
        // the first level's floor is 12 x 18 round the origin; the walls stand on its edges
        Assert.InRange(position.X, 5f, 6f);
        Assert.InRange(position.Z, 8f, 9f);
        Assert.True(game.Player.GetComponent<NavigationAgentComponent>().IsOnSurface);
    }
}
