using System.Numerics;
using Implementations.Animations;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Interplay;
using Salvage.Platform;
using Salvage.Tests.Combat;

namespace Salvage.Tests.World;

/// <summary>The shipped player's automatic aim and fire against enemy capsules walked into its firing range.</summary>
public sealed class PlayerShootingTests : IDisposable
{
    private readonly BootGame _game = new();

    // the enemies here are placed by each test
    public PlayerShootingTests() => _game.RemoveLevelEnemies();

    public void Dispose() => _game.Dispose();

    private static PlayerShootingBehaviour Shooting(Unit player)
        => player.SceneObject.GetComponentsInChildren<InterplayController>(includeInactive: true)
            .Select(c => c.InterplayBehaviours.TryGetValue(typeof(Unit), out var b) ? b as PlayerShootingBehaviour : null)
            .Single(b => b != null);

    private PlayerShootingBehaviour Behaviour => Shooting(_game.Player);

    /// <summary>An enemy's live body: one capsule on the enemy layer.</summary>
    private Unit Enemy(float x, float z)
    {
        var obj = new SceneObject("Enemy", null, active: false) { Layer = Layers.Enemy };
        obj.Transform.Position = _game.Player.Transform.Position + new Vector3(x, 0f, z);
        var unit = obj.AddComponent<Unit>();
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        obj.SetActive(true);
        return unit;
    }

    private void Wall(float z)
    {
        var obj = new SceneObject("Cover", null, active: false) { Layer = Layers.Wall };
        obj.Transform.Position = _game.Player.Transform.Position + new Vector3(0f, 1.5f, z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.3f);
        obj.SetActive(true);
    }

    private static bool Angry(Unit unit) => unit.ContainAttribute<EffectsTag, AngryEffectAttribute>();

    public static TheoryData<string, float[], float, int> Targets => new()
    {
        // name, enemies as (x, z) pairs, a wall at this z (0: none), the enemy expected as the target (-1: none)
        { "one in the open", new[] { 0f, 7f }, 0f, 0 },
        { "one behind a wall", new[] { 0f, 7f }, 4f, -1 },
        { "the nearer of two", new[] { 3f, 6f, -2f, 4f }, 0f, 1 },
        { "the nearer one is behind a wall", new[] { 0f, 6f, 5f, -4.5f }, 3f, 1 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_player_engages_the_nearest_enemy_it_can_see(string name, float[] places, float wallZ, int expected)
    {
        if (wallZ != 0f)
            Wall(wallZ);
        var enemies = new List<Unit>();
        for (var i = 0; i < places.Length; i += 2)
            enemies.Add(Enemy(places[i], places[i + 1]));
        _game.Host.Step(5);

        // everyone in range is a candidate and angry, seen or not
        Assert.All(enemies, e => Assert.True(Angry(e), $"{name}: an enemy in range is not angry"));
        Assert.Equal(enemies.Count, Behaviour.Units.Count);
        if (expected < 0)
        {
            Assert.Null(Behaviour.Target);
            return;
        }
        Assert.Same(enemies[expected], Behaviour.Target);
        Assert.True(_game.Animator.GetBool(PlayerShootingBehaviour.AimKey), name);

        // the body turns to the target
        _game.Host.Step(60);
        var body = _game.Player.Transform.Find("Body");
        var toTarget = Vector3.Normalize(Flat(enemies[expected].Transform.Position - body.Position));
        Assert.True(Vector3.Dot(Flat(body.Forward), toTarget) > 0.99f, $"{name}: the body faces {body.Forward}");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void Shots_are_asked_for_only_after_the_aiming_moment_and_300_ms_and_one_at_a_time()
    {
        var enemy = Enemy(0f, 7f);
        // the aim clip reports its aiming moment 0.2 s in: look before it does
        _game.Host.Step(5);
        Assert.Same(enemy, Behaviour.Target);
        Assert.False(_game.Player.ContainAttribute<EffectsTag, UseEffectAttribute>(), "a shot before the aiming moment");

        var mediator = _game.Player.SceneObject.GetComponentInChildren<PlayerAnimationMediator>();
        mediator.Aim();
        _game.Host.StepMilliseconds(280, 20);
        mediator.Aim(); // a second aiming moment does not start the delay over
        Assert.False(_game.Player.ContainAttribute<EffectsTag, UseEffectAttribute>());
        _game.Host.StepMilliseconds(60, 20);
        Assert.True(Behaviour.IsAim);
        Assert.True(_game.Player.ContainAttribute<EffectsTag, UseEffectAttribute>(), "no shot 300 ms after the aiming moment");

        // the next shot waits until the weapon has cleared the signal
        var added = 0;
        _game.Player.OnAttributeAdded += (tag, attribute) => { if (attribute is UseEffectAttribute) added++; };
        _game.Host.Step(10);
        Assert.Equal(0, added);
        _game.Player.RemoveAttribute<EffectsTag, UseEffectAttribute>();
        _game.Host.Step(3);
        Assert.Equal(1, added);
    }

    [Fact]
    public void Candidates_that_die_or_go_beyond_15_are_dropped_and_calmed_and_the_player_stands_down()
    {
        var dying = Enemy(0f, 7f);
        var leaving = Enemy(-4.5f, -5.5f);
        _game.Host.Step(5);
        Assert.Same(dying, Behaviour.Target);

        dying.AddAttribute<EffectsTag, DeathAttribute>();
        _game.Host.Step(3);
        Assert.False(Angry(dying));
        Assert.DoesNotContain(dying, Behaviour.Units);
        Assert.Same(leaving, Behaviour.Target);

        // taken out of the volume's notice by hand: the distance rule alone lets it go
        leaving.Transform.Position = _game.Player.Transform.Position + new Vector3(0f, 0f, 15.5f);
        _game.Host.Step(3);
        Assert.False(Angry(leaving));
        Assert.Empty(Behaviour.Units);
        Assert.Null(Behaviour.Target);
        Assert.False(_game.Animator.GetBool(PlayerShootingBehaviour.AimKey));
    }

    [Fact]
    public void The_loops_end_with_the_dead_players_unit_and_only_the_live_player_engages()
    {
        using var log = Log.Capture();
        var first = _game.Player;
        var firstShooting = Behaviour;
        first.AddAttribute<EffectsTag, DeathAttribute>();
        Assert.True(_game.Host.StepUntil(() => !first.SceneObject.ActiveSelf, 300), "the dead unit was not handed back");
        var second = _game.Player;
        Assert.NotSame(first, second);

        var enemy = Enemy(0f, 7f);
        _game.Host.Step(5);
        Assert.Same(enemy, Behaviour.Target);
        // the released unit's behaviour no longer looks for targets
        firstShooting.Interplay(enemy);
        _game.Host.Step(5);
        Assert.Null(firstShooting.Target);
        Assert.False(firstShooting.IsRunning);

        // the next death hands the first unit out again from the pool: its behaviour runs again, once
        second.AddAttribute<EffectsTag, DeathAttribute>();
        Assert.False(Angry(enemy), "the dying player's candidates are calmed");
        Assert.True(_game.Host.StepUntil(() => _game.Player != second, 200));
        Assert.Same(first, _game.Player);
        Assert.True(firstShooting.IsRunning);
        Assert.True(_game.Host.StepUntil(() => !second.SceneObject.ActiveSelf, 300));
        Assert.False(Shooting(second).IsRunning);
        Assert.Empty(log.Errors);
    }
}
