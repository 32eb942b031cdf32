/*
 * Builds a humanoid unit on a floor and checks what follows when a DeathAttribute lands on it and
 * when that signal is taken off again. The constructor wires the health, hit zone and
 * DeathAttributeHandler by hand. A test then starts the death, either by damage or by adding the
 * attribute directly, and moves the host's clock on in small steps. Outcomes are read from the
 * root's height, the state of the bones and the kills that the tokens manager reports. xUnit makes
 * a new instance for each test case, so no state carries over.
 */
using System.Numerics;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Ragdoll;
using Implementations.Tokens;
using Salvage.Platform;
using Salvage.Tests.Attributes;
using Salvage.Tests.Ragdoll;

namespace Salvage.Tests.Combat;

/// <summary>A behaviour handler the death handler switches off and on.</summary>
public sealed class ProbeHandler : AbstractHandler
{
}

/// <summary>The shipped humanoid as a unit with health, a hit zone and the death handler, on a floor.</summary>
public class DeathSequenceTests : RagdollFixture
{
    private const string KillToken = "Kill Zombie";

    private readonly HumanoidBody _body;
    private readonly Unit _unit;
    private readonly HealthAttribute _health;
    private readonly BoxCollider _hitZone;
    private readonly ProbeHandler _behaviour;
    private readonly DeathAttributeHandler _death;
    private readonly TokensManager _tokens;
    /// <summary>
    /// Token events in the order they came, as "id amount"; a kill counted twice would show as a
    /// second entry.
    /// </summary>
    private readonly List<string> _registered = new();

    public DeathSequenceTests()
    {
        Floor();
        var config = new TokensConfig { TokensDatabaseKey = "tokens" };
        config.Tokens.Add(new Token(KillToken));
        var database = new DatabaseManager();
        database.Construct(new DatabaseConfig());
        _tokens = new TokensManager();
        _tokens.Construct(config, database);
        _tokens.Initialize();
        // Subscribed after Initialize, so anything raised while the manager starts up is not taken
        // for a kill.
        _tokens.OnTokenRegistered += (id, amount) => _registered.Add($"{id} {amount}");

        _body = ContentHumanoid();
        var root = _body.Root;
        _unit = root.AddComponent<Unit>();
        // Health and its maximum are both 30, so one hit of 30 is exactly lethal.
        _health = new HealthAttribute(30f);
        _health.SetMaxValue(30f);
        _unit.AddAttribute<CharactersTag, HealthAttribute>(null, _health);
        // Put on beforehand so that a test can see the death take it away.
        _unit.AddAttribute<EffectsTag, AttackEffectAttribute>();

        // Kept inactive until its collider and receiver are set up, so they are enabled together
        // once complete.
        var zone = new SceneObject("Zone", root.Transform, active: false);
        _hitZone = zone.AddComponent<BoxCollider>();
        _hitZone.IsTrigger = true;
        Authored.AddHandler<DamageReceiver>(zone, _unit);
        zone.SetActive(true);

        var handlers = new SceneObject("Handlers", root.Transform, active: false);
        _behaviour = handlers.AddComponent<ProbeHandler>();
        Authored.AddHandler<HealthAttributeHandler>(handlers, _unit);
        // These values fix the timetable the tests check: a delay of 1 s, then drops of 0.5 down
        // to -3, which makes six steps. At 50 ms apart they fall at 1000 to 1250 ms, and the body
        // is hidden one interval later, at 1300 ms.
        _death = Authored.AddHandler<DeathAttributeHandler>(handlers, _unit,
            ("_enemyId", KillToken),
            ("_abstractHandlers", new List<AbstractHandler> { _behaviour }),
            ("_colliders", new List<Collider> { _hitZone }),
            ("_deathReactionParam", "Die"),
            ("_disableDaley", 1f),
            ("_enemy", root),
            ("_deltaDisappearingDistance", 0.5f),
            ("_disappearingY", -3f),
            ("_transform", root.Transform),
            ("_animator", root.GetComponent<Animator>()),
            ("_ragdollController", _body.Ragdoll));
        // This DataManager is empty, so the handler finds no player. The test of the throw's
        // direction calls Construct again with one that holds a player.
        _death.Construct(_tokens, new DataManager());
        handlers.SetActive(true);
        StepSeconds(0.2f);
    }

    /// <summary>
    /// The hips' collider stands as the sample for the bones.
    /// </summary>
    private bool BoneCollidersEnabled() => _body.Hips.GetComponent<Collider>().Enabled;

    [Fact]
    public void Death_throws_the_body_and_switches_the_unit_off_at_once()
    {
        // Read before the hit, because the throw moves the hips.
        var hipsHeight = _body.Hips.Position.Y;
        // The only test that dies through damage: 30 - 30 leaves no health, and the death signal
        // has to follow from that. No frame is stepped before the checks below, so all of them
        // must hold by the time this call returns.
        _unit.GetComponentInChildren<DamageReceiver>().ReceiveDamage(30f);

        Assert.True(_unit.ContainAttribute<EffectsTag, DeathAttribute>());
        Assert.True(_body.Ragdoll.IsRagdoll);
        Assert.False(_unit.ContainAttribute<EffectsTag, AttackEffectAttribute>());
        Assert.False(_behaviour.IsActive);
        Assert.False(_hitZone.Enabled);
        // no player to push away from: the push lifts the body
        StepSeconds(0.06f);
        Assert.True(_body.Hips.Position.Y > hipsHeight, $"hips at {_body.Hips.Position.Y}, were at {hipsHeight}");
        Assert.True(BoneCollidersEnabled(), "the bones collide until the body starts sinking");
    }

    [Fact]
    public void The_body_sinks_in_steps_of_50_ms_after_the_delay_then_is_hidden_and_the_kill_counted_once()
    {
        _unit.AddAttribute<EffectsTag, DeathAttribute>();
        // A height is noted only when it differs from the last one, with the time it was first
        // seen, so each entry after the first marks one sinking step.
        var heights = new List<(int Ms, float Y)>();
        var hiddenAt = -1;
        for (var ms = 10; ms <= 1500 && hiddenAt < 0; ms += 10)
        {
            // Frames of 10 ms are finer than the 50 ms between steps, so no two steps fall into
            // one sample. If the body is never hidden, the loop ends at 1500 ms with hiddenAt
            // still -1 and the check on it fails.
            Host.StepMilliseconds(10, 10);
            if (!_body.Root.ActiveSelf)
                hiddenAt = ms;
            else if (heights.Count == 0 || heights[^1].Y != _body.Root.Transform.Position.Y)
                heights.Add((ms, _body.Root.Transform.Position.Y));
        }

        // the first entry is the standing height, then one entry per step
        Assert.Equal(new[] { 0f, -0.5f, -1f, -1.5f, -2f, -2.5f, -3f }, heights.Select(h => h.Y));
        // Entry 0 is the standing height, so entry 1 is the first drop and falls exactly at the
        // end of the 1 s delay.
        Assert.Equal(1000, heights[1].Ms);
        for (var i = 2; i < heights.Count; i++)
            Assert.Equal(50, heights[i].Ms - heights[i - 1].Ms);
        Assert.Equal(1300, hiddenAt);
        Assert.False(BoneCollidersEnabled());
        Assert.Equal(new[] { KillToken + " 1" }, _registered);
        Assert.Equal(1, _tokens.GetTokenAmount(KillToken));

        // more hits on the dead unit raise no second death
        _health.SetValue(-5f);
        StepSeconds(2f);
        Assert.Single(_registered);
    }

    [Fact]
    public void Removing_the_signal_brings_the_behaviour_and_colliders_back()
    {
        _unit.AddAttribute<EffectsTag, DeathAttribute>();
        // 1.1 s lies between the start of sinking (1 s), when the bones stop colliding, and the
        // hiding of the root (1.3 s), so the sequence is caught halfway.
        StepSeconds(1.1f);
        Assert.False(BoneCollidersEnabled());

        _unit.RemoveAttribute<EffectsTag, DeathAttribute>();

        Assert.True(_behaviour.IsActive);
        Assert.True(_hitZone.Enabled);
        Assert.True(BoneCollidersEnabled());
    }

    [Theory]
    [InlineData(500)]  // during the delay before sinking
    [InlineData(1120)] // while sinking
    public void Removing_the_signal_ends_the_sequence_where_it_stands(int afterMs)
    {
        _unit.AddAttribute<EffectsTag, DeathAttribute>();
        // After 500 ms the body has not moved yet. After 1120 ms the steps at 1000, 1050 and 1100
        // ms are done, so it stands at -1.5.
        Host.StepMilliseconds(afterMs, 10);
        Assert.True(_death.IsDying);

        _unit.RemoveAttribute<EffectsTag, DeathAttribute>();
        var height = _body.Root.Transform.Position.Y;
        // 3 s is longer than the whole sequence, so a step, hiding or kill still pending after the
        // removal would show up in the checks below.
        StepSeconds(3f);

        Assert.False(_death.IsDying);
        Assert.Equal(height, _body.Root.Transform.Position.Y);
        Assert.True(_body.Root.ActiveSelf, "a unit brought back is not hidden by the death it left");
        Assert.Empty(_registered);
        Assert.True(_body.Root.GetComponent<Animator>().Enabled, "the animator poses the body again");
    }

    [Fact]
    public void The_bone_bodies_and_joints_join_the_physics_world_only_when_the_unit_dies()
    {
        // The bones after the first are each expected to carry a joint; a bone without one would
        // put a null in the array and fail the checks below.
        var joints = _body.Bones.Skip(1).Select(b => b.GetComponent<PhysicsJoint>()).ToArray();
        Assert.All(_body.Bodies, b => Assert.False(b.IsInWorld, $"{b.SceneObject.Name} is in the world while alive"));
        Assert.All(_body.Bones, b => Assert.False(b.GetComponent<Collider>().IsInWorld));
        Assert.All(joints, j => Assert.False(j.IsBuilt));

        _unit.AddAttribute<EffectsTag, DeathAttribute>();

        Assert.All(_body.Bodies, b => Assert.True(b.IsInWorld, $"{b.SceneObject.Name} is not in the world after death"));
        Assert.All(joints, j => Assert.True(j.IsBuilt));
        // 0.8 s stays within the 1 s delay, so the body has had time to fall but is not sinking
        // yet.
        StepSeconds(0.8f);
        Salvage.Tests.Ragdoll.RagdollSettleTests.AssertJoined(_body, "fallen");

        // taken back and given a new life: out of the world again, standing in the rest pose
        _body.Root.SetActive(false);
        // The signal goes while the root is inactive, so switching the root on again must not
        // bring the bodies back into the world.
        _unit.RemoveAttribute<EffectsTag, DeathAttribute>();
        _body.Root.SetActive(true);
        Assert.All(_body.Bodies, b => Assert.False(b.IsInWorld));
        Assert.All(joints, j => Assert.False(j.IsBuilt));
        Assert.All(_body.Bones, b => Assert.False(b.GetComponent<Collider>().IsInWorld));
    }

    [Theory]
    [InlineData(0f, -3f)] // the player stands behind the unit: thrown forward
    [InlineData(3f, 0f)]  // the player stands to its right: thrown left
    public void The_body_is_thrown_away_from_the_published_player(float playerX, float playerZ)
    {
        var data = new DataManager();
        var player = new SceneObject("Player", null, active: false);
        player.Transform.Position = new Vector3(playerX, 0f, playerZ);
        var controller = player.AddComponent<PlayerController>();
        player.SetActive(true);
        data.SetData(DeathAttributeHandler.PlayerDataId, controller);
        // Replaces the empty DataManager from the constructor; this has to happen before the death
        // signal, which sets off the throw.
        _death.Construct(_tokens, data);
        var start = _body.Hips.Position;

        _unit.AddAttribute<EffectsTag, DeathAttribute>();
        StepSeconds(0.1f);

        var moved = _body.Hips.Position - start;
        // The unit stands at the origin, so the direction away from the player is the player's
        // position negated: a player at (3, 0, 0) gives (-1, 0, 0).
        var away = Vector3.Normalize(-new Vector3(playerX, 0f, playerZ));
        var horizontal = new Vector3(moved.X, 0f, moved.Z);
        // A minimum distance also keeps the Normalize below from working on a zero vector, which
        // would give NaN.
        Assert.True(horizontal.Length() > 0.05f, $"the hips moved only {moved}");
        // A dot product above 0.9 allows about 25 degrees to either side of the exact direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(horizontal), away) > 0.9f, $"the hips moved {moved}, away from the player is {away}");
    }
}
