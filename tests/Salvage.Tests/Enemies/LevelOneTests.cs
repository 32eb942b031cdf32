/*
 * Runs the shipped first level for 3600 frames with nobody steering and tallies, through events
 * and a look at the spawned units after each frame, which enemies came out, whether they attacked
 * and how often the player was hit.
 */
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Spawning;
using Salvage.Platform;
using Salvage.Tests.Combat;

namespace Salvage.Tests.Enemies;

/// <summary>The shipped first level with a player standing still at its start.</summary>
public class LevelOneTests
{
    [Fact]
    public void In_60_s_enemies_come_out_of_holes_doors_and_windows_reach_the_player_and_hit_it()
    {
        using var log = Log.Capture();
        using var game = new BootGame();
        var groups = game.Gameplay.CharactersGroups;
        Assert.Contains(groups, g => g is BossGroup);
        var keys = new HashSet<HideKey>();
        var spawned = new HashSet<Unit>();
        foreach (var group in groups)
        {
            foreach (var spawnpoint in group.EnemySpawnpoints)
                keys.Add(spawnpoint.EnemyHideKey);
            group.OnUnitSpawned += unit => spawned.Add(unit);
        }
        Assert.Superset(new HashSet<HideKey> { HideKey.IsCrawling, HideKey.IsDoor, HideKey.IsWindow }, keys);

        var hits = 0;
        void Watch(PlayerController controller) => controller.OnDamageReceived += () => hits++;
        Watch(game.Controller);
        var watched = game.Controller;
        var attacked = 0;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            game.Host.Step();
            // A respawn brings a new controller, and there may be none in between. Without
            // subscribing to the new one, hits after the first death would be lost.
            if (game.Controller != null && game.Controller != watched)
            {
                watched = game.Controller;
                Watch(watched);
            }
            // Adds one per unit and frame, so a unit holding the attack effect for 10 frames
            // counts 10; the check below needs only more than zero.
            foreach (var unit in spawned)
                if (unit.ContainAttribute<EffectsTag, AttackEffectAttribute>())
                    attacked++;
        }

        Assert.True(spawned.Count >= 5, $"{spawned.Count} enemies came out");
        Assert.Contains(spawned, u => u.SceneObject.Name == "Boss");
        Assert.True(attacked > 0, "no enemy reached the player");
        Assert.True(hits >= 3, $"the player was hit {hits} times");
        Assert.Empty(log.Errors);
    }
}
