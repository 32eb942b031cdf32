using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Items;
using Implementations.Spawning;
using Salvage.Platform;

namespace Salvage.Tests.Enemies;

/// <summary>Enemies coming out of holes, doors and windows, scaled to the player's progress, and what they do next.</summary>
public class EnemySpawnTests
{
    public static TheoryData<HideKey, string, string, float, int, string> Kinds => new()
    {
        // key, kind, appearing state, base health, drop size two levels on, main loot
        { HideKey.IsCrawling, "Crawler", "AppearHole", 25f, 3, "Red Brick Item" },
        { HideKey.IsDoor, "Walker", "AppearDoor", 35f, 4, "Blue Pipe Item" },
        { HideKey.IsWindow, "Climber", "AppearWindow", 30f, 3, "Yellow Gear Item" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_enemy_appears_at_its_spawn_point_scaled_to_two_passed_levels_and_then_patrols(
        HideKey key, string kind, string appearing, float baseHealth, int dropSize, string loot)
    {
        using var log = Log.Capture();
        using var arena = new EnemyArena(passedLevels: 2);
        arena.CalmPlayer();
        var spawnpoint = arena.Spawnpoint(key, new Vector3(-3, 0, -6));
        var group = arena.Group(kind, kind, spawnpoint);

        arena.StepUntilSpawned(group, 1);
        var unit = group.Characters[0];
        arena.Host.Step();
        Assert.Equal(kind, unit.SceneObject.Name);
        Assert.Null(unit.Transform.Parent);
        Assert.Equal(key.ToString(), unit.GetAttribute<DynamicsTag, HideAnimationKeyAttribute>().Value);
        var animator = unit.SceneObject.GetComponentInChildren<Animator>();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(appearing), $"{kind} is not playing {appearing}: {string.Join(", ", log.Entries.Select(e => e.Text))}");
        Assert.False(unit.GetComponent<NavigationAgentComponent>().Enabled, "the agent stays off while the enemy comes out");

        // the characters config: health x1.55 two levels on, drops and loot from the level tables
        var health = unit.GetAttribute<CharactersTag, HealthAttribute>();
        Assert.Equal(baseHealth * 1.55f, health.MaxValue, 3);
        Assert.Equal(health.MaxValue, health.Value, 3);
        Assert.Equal(dropSize, unit.GetAttribute<ParametersTag, DropSizeAttribute>().Value);
        Assert.Equal(loot, unit.GetAttribute<ParametersTag, ItemAttribute>().Value);
        Assert.Equal(kind, unit.GetAttribute<ParametersTag, IdAttribute>().Value);

        // the end of the appearing animation puts the enemy on the floor, walking its patrol zone (a random
        // target may be skipped, or fall where it stands, and each try waits a second): a point
        // within the zone's radius of its centre, moved onto the nearest floor (at most the radius again,
        // where a wall stands in the zone)
        Assert.True(arena.Host.StepUntil(() => unit.ContainAttribute<EffectsTag, MoveEffectAttribute>(), 600), "no patrol after the appearing");
        Assert.True(unit.GetComponent<NavigationAgentComponent>().Enabled);
        var zone = spawnpoint.EnemyMovePoints[1].Position;
        var target = unit.GetAttribute<DynamicsTag, MovePointAttribute>().Value;
        var radius = unit.GetComponent<PatrolHandler>().PatrolZoneRadius;
        Assert.InRange(Vector3.Distance(zone, target), 0f, 2f * radius + 0.01f);
        Assert.True(NavigationSystem.Find().Surface.IsOnSurface(target), $"the patrol target {target} is off the floor");
        var speed = unit.GetAttribute<CharactersTag, MoveSpeedAttribute>();
        Assert.Equal(speed.MaxValue, speed.Value, 3);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Anger_stands_for_1000_ms_then_chases_and_the_attack_hits_300_ms_into_each_1500_ms_swing()
    {
        using var arena = new EnemyArena();
        arena.CalmPlayer();
        var group = arena.Group("Crawler", "Crawler", arena.Spawnpoint(HideKey.IsCrawling, new Vector3(0, 0, 5), zoneAhead: 1.5f));
        arena.StepUntilSpawned(group, 1);
        var unit = group.Characters[0];
        Assert.True(arena.Host.StepUntil(() => unit.ContainAttribute<EffectsTag, MoveEffectAttribute>(), 600), "no patrol");
        var movePoint = unit.GetComponent<MovePointAttributeHandler>();
        var angry = unit.GetComponent<AngryAttributeHandler>();
        var animator = unit.SceneObject.GetComponentInChildren<Animator>();
        var player = arena.Player.Transform;

        unit.AddAttribute<EffectsTag, AngryEffectAttribute>();
        Assert.False(movePoint.IsActive);
        arena.Host.Step(57); // 950 ms: still standing
        Assert.False(angry.IsMove);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        arena.Host.Step(5);
        Assert.True(angry.IsMove);
        Assert.True(movePoint.IsActive);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        Assert.Equal(player.Position, unit.GetAttribute<DynamicsTag, MovePointAttribute>().Value);

        // the hits: 300 ms after the attack signal, then every 1500 ms, each the unit's damage
        var frame = 0;
        var attackFrame = -1;
        var hits = new List<(int Frame, float Damage)>();
        var health = arena.Player.GetAttribute<CharactersTag, HealthAttribute>();
        var last = health.Value;
        unit.OnAttributeAdded += (tag, attribute) =>
        {
            if (attribute is AttackEffectAttribute && attackFrame < 0) attackFrame = frame;
        };
        health.OnValueChanged += value =>
        {
            hits.Add((frame, last - value));
            last = value;
        };
        Assert.True(arena.Host.StepUntil(() => { frame++; return hits.Count >= 3; }, 900), $"{hits.Count} hits, attack from frame {attackFrame}");
        var damage = unit.GetAttribute<CharactersTag, DamageAttribute>().Value;
        Assert.InRange(hits[0].Frame - attackFrame, 17, 19);
        // each wait ends on the first frame at or after its time, so a 90-frame cycle may run a frame or two long
        Assert.InRange(hits[1].Frame - hits[0].Frame, 90, 92);
        Assert.InRange(hits[2].Frame - hits[1].Frame, 90, 92);
        Assert.All(hits, hit => Assert.Equal(damage, hit.Damage, 3));
        Assert.InRange(Vector3.Distance(unit.Transform.Position, player.Position), 0f, unit.GetComponent<AttackDistanseHandler>().AttackDistance);
    }

    [Fact]
    public void The_players_angry_trigger_angers_an_enemy_that_comes_close_and_calms_it_when_it_leaves()
    {
        using var arena = new EnemyArena();
        var group = arena.Group("Crawler", "Crawler", arena.Spawnpoint(HideKey.IsCrawling, new Vector3(0, 0, 3)));
        arena.StepUntilSpawned(group, 1);
        var unit = group.Characters[0];

        Assert.True(arena.Host.StepUntil(() => unit.ContainAttribute<EffectsTag, AngryEffectAttribute>(), 10), "not angered inside the trigger");
        // still coming out (its agent is off): carried out of the trigger's reach
        unit.Transform.Position = new Vector3(5, 0, -8);
        Assert.True(arena.Host.StepUntil(() => !unit.ContainAttribute<EffectsTag, AngryEffectAttribute>(), 10), "still angry out of the trigger");
    }

    [Fact]
    public void After_a_respawn_enemies_chase_and_hit_the_new_player_not_the_dead_one()
    {
        using var log = Log.Capture();
        using var arena = new EnemyArena();
        var group = arena.Group("Walker", "Walker", arena.Spawnpoint(HideKey.IsDoor, new Vector3(0, 0, 2)));
        arena.StepUntilSpawned(group, 1);
        var unit = group.Characters[0];
        var firstHealth = arena.Player.GetAttribute<CharactersTag, HealthAttribute>();
        Assert.True(arena.Host.StepUntil(() => firstHealth.Value < firstHealth.MaxValue, 600), "the walker never hit the first player");

        var dead = arena.Player;
        dead.AddAttribute<EffectsTag, DeathAttribute>();
        Assert.True(arena.Host.StepUntil(() => arena.Player != dead && arena.Controller.Joystick != null, 300), "no respawn");
        arena.HoldFire();
        var deadHealth = firstHealth.Value;
        var health = arena.Player.GetAttribute<CharactersTag, HealthAttribute>();

        Assert.Same(arena.Controller, unit.GetComponent<AngryAttributeHandler>().Player.Controller);
        Assert.True(arena.Host.StepUntil(() => health.Value < health.MaxValue, 600), "the walker never hit the new player");
        Assert.Equal(deadHealth, firstHealth.Value);
        // the spawn's hide is over once the new player is in play, so a shelter can raise it again
        Assert.False(arena.Player.ContainAttribute<EffectsTag, HideAttribute>());
        var raised = 0;
        arena.Player.OnAttributeAdded += (_, attribute) => { if (attribute is HideAttribute) raised++; };
        arena.Player.AddAttribute<EffectsTag, HideAttribute>();
        Assert.Equal(1, raised);
        Assert.True(log.Errors.Count == 0, string.Join("\n", log.Errors));
    }
}
