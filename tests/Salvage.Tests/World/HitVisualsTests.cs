/*
 * Checks how units from the game's own templates look when hit, killed and reused, inside an
 * EnemyArena. Most tests record the unit's look with Look, cause damage or death, step a counted
 * number of frames and compare again. Flash and death are recognised by the material names Hit and
 * Dead, while a return to normal requires the same material instances as before. The last test
 * leaves materials aside and checks which way the health bars face.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Spawning;
using Implementations.UI;
using Salvage.Platform;
using Salvage.Tests.Enemies;

namespace Salvage.Tests.World;

/// <summary>The hit flash, the death look and the floating bars of the shipped unit templates, in the first level.</summary>
public sealed class HitVisualsTests
{
    private const int Frame = 1; // the host steps 1/60 s a frame: 0.2 s is 12 frames

    /// <summary>What each drawn part of the unit shows now, in draw order (inactive renderers, a hidden hat, left out unless asked).</summary>
    private static List<(MeshRenderer Renderer, Material Material)> Look(Unit unit, bool includeInactive = false)
    {
        // Adds one entry for each mesh part, using the material of that part's slot, so a renderer
        // with several parts appears several times. Callers compare two looks by position, which
        // needs the same includeInactive value both times.
        var look = new List<(MeshRenderer, Material)>();
        foreach (var renderer in unit.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive))
            for (var p = 0; p < renderer.Mesh.Parts.Count; p++)
                look.Add((renderer, renderer.GetMaterial(renderer.Mesh.Parts[p].MaterialSlot)));
        return look;
    }

    /// <summary>
    /// Goes by the material's name, so separate instances with that name pass. The NotEmpty check
    /// stops a unit with nothing drawn from passing without a single part being examined.
    /// </summary>
    private static void AssertEveryPartShows(Unit unit, string material, string when)
    {
        var look = Look(unit);
        Assert.NotEmpty(look);
        var others = look.Where(l => l.Material.Name != material).Select(l => $"{l.Renderer.SceneObject.Name}: {l.Material.Name}").ToList();
        Assert.True(others.Count == 0, $"{when}: parts not showing {material}: {string.Join(", ", others)}");
    }

    /// <summary>
    /// Compares by reference, so a copy with the same name and colour fails. The earlier look must
    /// have been taken with includeInactive set to true, or a hidden part would upset the count.
    /// </summary>
    private static void AssertLooksAsBefore(List<(MeshRenderer Renderer, Material Material)> before, Unit unit, string when)
    {
        var now = Look(unit, includeInactive: true);
        Assert.Equal(before.Count, now.Count);
        for (var i = 0; i < now.Count; i++)
            Assert.True(ReferenceEquals(before[i].Material, now[i].Material),
                $"{when}: {now[i].Renderer.SceneObject.Name} shows {now[i].Material.Name} (#{now[i].Material.Color}), was {before[i].Material.Name} (#{before[i].Material.Color})");
    }

    /// <summary>
    /// The swell is applied to this child's scale, so tests read the scale here and not on the
    /// unit's root.
    /// </summary>
    private static Transform Body(Unit unit) => unit.Transform.Find("Body");

    /// <summary>
    /// Returns as soon as the first of the group's two enemies is out. The second is still to come
    /// after the interspawn time, which the pool test uses to get the same unit back.
    /// </summary>
    private static Unit Spawn(EnemyArena arena, string kind, out CharactersGroup group, float interspawn = 1f)
    {
        arena.CalmPlayer();
        group = arena.Group<CharactersGroup>(kind, new() { [100] = EnemyArena.Kind(kind) },
            new[] { arena.Spawnpoint(HideKey.IsDoor, new Vector3(0, 0, 4)) }, spawnCount: 2, interspawn: interspawn);
        arena.StepUntilSpawned(group, 1);
        return group.Characters[0];
    }

    /// <summary>
    /// The head has its own receiver on a child. Any other text selects the receiver on the unit's
    /// root.
    /// </summary>
    private static DamageReceiver Zone(Unit unit, string zone)
        => zone == "head" ? unit.Transform.Find("Head Zone").GetComponent<DamageReceiver>() : unit.GetComponent<DamageReceiver>();

    [Theory]
    [InlineData("Walker", "body")]
    [InlineData("Walker", "head")]
    [InlineData("Crawler", "body")]
    [InlineData("Climber", "head")]
    [InlineData("Boss", "body")]
    public void An_enemy_hit_anywhere_flashes_every_part_for_the_hit_duration_swelling_then_looks_as_before(string kind, string zone)
    {
        using var arena = new EnemyArena();
        var unit = Spawn(arena, kind, out _);
        var before = Look(unit, includeInactive: true);
        var body = Body(unit);
        var normal = body.LocalScale;

        Zone(unit, zone).ReceiveDamage(1f);
        AssertEveryPartShows(unit, "Hit", "at the hit");
        // Nine frames are 0.15 s, still inside the 0.2 s flash.
        arena.Host.Step(9 * Frame); // 0.15 s
        AssertEveryPartShows(unit, "Hit", "0.15 s after the hit");
        Assert.True(body.LocalScale.X > normal.X * 1.05f, $"the body is at {body.LocalScale}, normally {normal}");

        // Fifteen frames since the hit, three past the twelve of the flash. The body may still be
        // shrinking at this point, so its scale is checked only six frames later.
        arena.Host.Step(6 * Frame); // 0.25 s
        AssertLooksAsBefore(before, unit, "0.25 s after the hit");
        arena.Host.Step(6 * Frame); // the swell goes back in 0.06 s
        Assert.Equal(normal, body.LocalScale);
    }

    [Fact]
    public void The_players_hit_flashes_its_body_and_flinches_its_health_bar_and_its_death_darkens_it()
    {
        using var arena = new EnemyArena();
        var player = arena.Player;
        var before = Look(player, includeInactive: true);
        var fill = player.Transform.Find("Health Canvas").Find("Bar").Find("Fill").GetComponent<Image>();

        // The player is hurt through its controller instead of one of its damage zones, and must
        // show the same flash.
        arena.Controller.ReceiveDamage(5f);
        AssertEveryPartShows(player, "Hit", "at the hit");
        Assert.Equal("ui/health_bar_hit", fill.SpriteKey);
        arena.Host.Step(15 * Frame);
        AssertLooksAsBefore(before, player, "0.25 s after the hit");
        arena.Host.Step(6 * Frame); // the bar's flinch lasts 0.24 s
        Assert.Equal("ui/health_bar_fill", fill.SpriteKey);
        Assert.Equal(Vector3.One, Body(player).LocalScale);

        // killed in the middle of a flash: the body darkens rather than staying white
        arena.Controller.ReceiveDamage(5f);
        arena.Host.Step(3 * Frame);
        EnemyArena.Kill(player);
        // Eighteen frames after the hit the flash time is over, so a flash that still restored the
        // body's own materials would have replaced the dark look by now.
        arena.Host.Step(15 * Frame);
        AssertEveryPartShows(player, "Dead", "0.25 s after the player's death");
    }

    [Fact]
    public void A_hit_during_the_flash_holds_it_for_the_whole_duration_again()
    {
        using var arena = new EnemyArena();
        var unit = Spawn(arena, "Walker", out _);
        var before = Look(unit, includeInactive: true);
        var receiver = Zone(unit, "body");

        receiver.ReceiveDamage(1f);
        arena.Host.Step(9 * Frame);
        receiver.ReceiveDamage(1f);
        // A flash that ignored the second hit would have ended at frame 12; this check is at frame
        // 18, nine frames after that hit.
        arena.Host.Step(9 * Frame); // 0.3 s after the first hit, 0.15 s after the second
        AssertEveryPartShows(unit, "Hit", "0.15 s after the second hit");
        arena.Host.Step(6 * Frame);
        AssertLooksAsBefore(before, unit, "0.25 s after the second hit");
    }

    [Fact]
    public void Death_darkens_every_part_a_flash_under_way_leaves_it_so_and_hits_on_the_dead_change_nothing()
    {
        using var arena = new EnemyArena();
        var unit = Spawn(arena, "Walker", out _);
        var receiver = Zone(unit, "body");
        var body = Body(unit);
        var normal = body.LocalScale;

        receiver.ReceiveDamage(1f);
        // Death comes at frame 6 of 12. The check after twelve more frames is therefore past the
        // point where the interrupted flash would have put the unit's own materials back.
        arena.Host.Step(6 * Frame); // 0.1 s into the flash
        EnemyArena.Kill(unit);
        AssertEveryPartShows(unit, "Dead", "at the death");
        arena.Host.Step(12 * Frame);
        AssertEveryPartShows(unit, "Dead", "after the flash would have ended");
        Assert.Equal(normal, body.LocalScale);

        // Checked at once for the material and three frames later for the scale, since a flash and
        // a swell are separate signs of a hit being accepted.
        receiver.ReceiveDamage(1f);
        AssertEveryPartShows(unit, "Dead", "hit when dead");
        arena.Host.Step(3 * Frame);
        Assert.Equal(normal, body.LocalScale);
    }

    [Fact]
    public void A_dead_enemy_the_pool_hands_out_again_comes_back_in_its_own_colours()
    {
        using var arena = new EnemyArena();
        // five seconds between passes: the first unit's death ends and puts it back in the pool before the second
        var unit = Spawn(arena, "Walker", out var group, interspawn: 5f);
        // The pool hands out the same unit object, so this look can later be compared by
        // reference.
        var before = Look(unit, includeInactive: true);
        var normal = Body(unit).LocalScale;

        Zone(unit, "head").ReceiveDamage(1f);
        EnemyArena.Kill(unit);
        AssertEveryPartShows(unit, "Dead", "at the death");
        // All three conditions are needed: a live count of one and an active object do not by
        // themselves show that this unit has finished dying, which the missing DeathAttribute
        // does. The limit of 480 frames is 8 s, longer than the 5 s between spawns.
        Assert.True(arena.Host.StepUntil(() => group.LifeEnemies == 1 && unit.SceneObject.ActiveInHierarchy
            && !unit.ContainAttribute<EffectsTag, DeathAttribute>(), 60 * 8), "the unit was not handed out again");

        AssertLooksAsBefore(before, unit, "handed out again");
        arena.Host.Step(3 * Frame);
        Assert.Equal(normal, Body(unit).LocalScale);
    }

    [Fact]
    public void Health_bars_hold_the_cameras_tilt_however_their_unit_turns()
    {
        using var arena = new EnemyArena();
        var unit = Spawn(arena, "Walker", out _);
        var enemyBar = unit.Transform.Find("Health Canvas");
        var playerBar = arena.Player.Transform.Find("Health Canvas");
        var camera = Camera.Main.Transform;
        // a bar shows while its unit is hurt but alive
        Zone(unit, "body").ReceiveDamage(1f);
        arena.Controller.ReceiveDamage(5f);

        // The units face two different ways, so a bar that simply turned with its parent would
        // fail.
        foreach (var yaw in new[] { 90f, 200f })
        {
            unit.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
            arena.Player.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
            // One step gives the bars the chance to correct themselves after the turn.
            arena.Host.Step();
            Assert.True(enemyBar.SceneObject.ActiveInHierarchy && playerBar.SceneObject.ActiveInHierarchy);
            // The enemy's bar is held against a fixed 55 degree tilt with no yaw, the player's
            // against the camera's actual direction.
            Assert.True(Rotations.Angle(Rotations.FromEuler(55f, 0f, 0f), enemyBar.Rotation) < 0.01f,
                $"the enemy's bar is at {enemyBar.EulerAngles} with its unit turned {yaw}");
            Assert.True(Vector3.Distance(camera.Forward, playerBar.Forward) < 1e-4f,
                $"the player's bar looks along {playerBar.Forward}, the camera along {camera.Forward}, with the player turned {yaw}");
            // Matching the camera's forward direction still allows a roll around it; a right
            // vector with no height rules that out.
            Assert.True(MathF.Abs(playerBar.Right.Y) < 1e-4f, $"the player's bar leans: its right is {playerBar.Right}");
        }
    }
}
