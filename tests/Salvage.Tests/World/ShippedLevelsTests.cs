/*
 * Boots the game once per shipped level from a save file written for it, then inspects the loaded
 * scene. The theory waits for the scene and then for the player, lets the game settle, and checks
 * the grid, the navigation surface, the level objects, the exit and the music. Log capture spans
 * the whole run, so an error logged at any point fails the test at the end.
 */
using Implementations.Audio;
using Implementations.Gameplay;
using Implementations.Interplay;
using Implementations.Layout;
using Implementations.Spawning;
using Salvage.Platform;

namespace Salvage.Tests.World;

/// <summary>Each shipped level booted as a saved game that stands at it: its grid, its player, its music.</summary>
public sealed class ShippedLevelsTests
{
    public static TheoryData<int, string> Levels => new()
    {
        { 0, "music_warehouse" },
        { 1, "music_sewer" },
        { 2, "music_factory" },
        { 3, "music_rooftop" },
        { 4, "music_subway" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_opens_on_its_grid_with_the_player_on_the_floor_and_its_music_playing(int index, string clip)
    {
        using var log = Log.Capture();
        var path = Path.Combine(Path.GetTempPath(), "salvage-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        // The save is a typed JSON list of two integers, the level index first. Index 2 gives
        // [2,0] and must open scenes/Level3, as scene names count from 1.
        File.WriteAllText(Path.Combine(path, "Levels.database"),
            "{\"$type\":\"System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[" + index + ",0]}");
        using var game = GameHarness.Boot(path);
        var key = $"scenes/Level{index + 1}";
        game.WaitForLevel(key);
        var level = game.Host.Scenes.LoadedScenes.Single(s => s.Name == key);
        var gameplay = GameHarness.Find<GameplayController>(level);
        // The scene can be loaded before its character exists, so this steps up to 300 times for
        // it; the checks below dereference the character.
        Assert.True(game.Host.StepUntil(() => gameplay.Character != null, 300), $"{key}: no player");
        game.Host.Step(30);

        var grid = GameHarness.Find<LevelGrid>(level);
        Assert.NotNull(grid.Built);
        var player = gameplay.Character;
        // Has to hold before the reachability checks, which start from the player's position.
        Assert.True(player.GetComponent<NavigationAgentComponent>().IsOnSurface, $"{key}: the player is off the floor at {player.Transform.Position}");
        // every enemy steps out onto open floor and patrols on it
        var surface = Engine.Current!.GetSystem<NavigationSystem>()!.Surface;
        var spawnpoints = new List<CharactersSpawnPoint>();
        foreach (var root in level.RootObjects)
            spawnpoints.AddRange(root.GetComponentsInChildren<CharactersSpawnPoint>());
        Assert.NotEmpty(spawnpoints);
        foreach (var spawnpoint in spawnpoints)
            foreach (var point in spawnpoint.EnemyMovePoints)
                Assert.True(surface.IsOnSurface(point.Position), $"{key}: {point.Parent.Name} {point.Name} at {point.Position} is not on the floor");
        // the level objects are there, and the player can walk up to each of them (a room to its pad)
        var playerAt = player.Transform.Position;
        foreach (var type in new[] { typeof(WeaponShop), typeof(ArmorShop), typeof(Factory), typeof(Shelter), typeof(Room), typeof(SpecialRoom) })
        {
            // Compares the exact type, so an instance of a derived class is not counted, and
            // inactive objects are included. Each type must occur exactly once in the level.
            var found = level.RootObjects.SelectMany(o => o.GetComponentsInChildren<Component>(includeInactive: true)).Where(c => c.GetType() == type).ToList();
            Assert.True(found.Count == 1, $"{key}: {found.Count} {type.Name}");
            // A DiscoverySpace is tested 2.6 units along z from its own position, other objects at
            // their position.
            var place = found[0].Transform.Position + (found[0] is DiscoverySpace ? new System.Numerics.Vector3(0f, 0f, 2.6f) : System.Numerics.Vector3.Zero);
            // The object's own position need not be on the floor: the nearest surface point within
            // 2.5 units is taken, and the path from the player is tested to that point.
            Assert.True(surface.SamplePosition(place, 2.5f, out var near) && surface.IsReachable(playerAt, near),
                $"{key}: the {type.Name} at {found[0].Transform.Position} cannot be walked up to");
        }
        Assert.NotNull(GameHarness.Find<LevelExit>(level, includeInactive: true));
        var music = GameHarness.Find<AutoSingleAudioPlayer>(level);
        Assert.True(music.IsPlayed, $"{key}: the music does not play");
        Assert.Equal(clip, music.AudioSource.ClipKey);
        Assert.True(music.AudioSource.Loop);
        Assert.Empty(log.Errors);
    }
}
