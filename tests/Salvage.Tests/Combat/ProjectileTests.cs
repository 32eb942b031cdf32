/*
 * Fires shipped projectiles through an armory fixture that supplies the shooter, guns, blocks and
 * a stepped host. FireAndLand carries a shot from the use request to its landing, after which the
 * tests read health, visible impact effects and the pool count. The speed test skips the gun and
 * moves a projectile directly under different frame lengths. The last test needs no physics and
 * only counts release events.
 */
using System.Numerics;
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Salvage.Tests.Combat;

/// <summary>Shipped projectiles in real physics: hits on hit zones and walls, the shooter's own body, their speed.</summary>
public sealed class ProjectileTests : IDisposable
{
    private const string Bullet = "templates/projectiles/Bullet";

    private readonly Armory _armory = new();

    public void Dispose() => _armory.Dispose();

    private void FireAndLand(PistolDevice gun)
    {
        _armory.Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
        // Both waits are needed: before the launch nothing is flying either, so the second one
        // alone would pass at once.
        Assert.True(_armory.Host.StepUntil(() => _armory.Flying().Count > 0, 10, Armory.Frame), "nothing was launched");
        Assert.True(_armory.Host.StepUntil(() => _armory.Flying().Count == 0, 200, Armory.Frame), "the shot is still flying");
    }

    private List<ImpactEffect> Impacts()
    {
        var found = new List<ImpactEffect>();
        foreach (var root in _armory.Host.Scenes.ActiveScene.RootObjects)
            if (root.ActiveSelf && root.GetComponent<ImpactEffect>() is { } effect)
                found.Add(effect);
        return found;
    }

    [Fact]
    public void A_shot_passes_through_its_shooter_and_lowers_the_health_of_the_hit_zone_it_reaches()
    {
        var gun = _armory.Gun<PistolDevice>("Pistol");
        // The damage is read from the gun, so the expected health follows the authored value.
        var damage = gun.GetAttribute<ParametersTag, DamageAttribute>().Value;
        var health = Armory.Health(100f);
        var target = _armory.Block("Target", new Vector3(0f, 1.2f, 6f), new Vector3(1f, 2f, 1f), health);
        var hits = new List<Vector3>();
        target.GetComponent<DamageReceiver>().OnDamageReceive += (_, point, _) => hits.Add(point);
        _armory.Step();

        FireAndLand(gun);
        _armory.StepMilliseconds(500);
        // the second shot is the first one again, taken from the pool and launched inside the shooter's body
        FireAndLand(gun);

        Assert.Equal(100f - 2 * damage, health.Value);
        Assert.Equal(100f, _armory.OwnHealth.Value);
        // hit on the target's near face, where the shot came in
        Assert.All(hits, point => Assert.InRange(point.Z, 5.45f, 5.55f));
        // Assert.All accepts an empty list, so this count is what proves that both shots were
        // reported.
        Assert.Equal(2, hits.Count);
        Assert.Empty(Impacts());
        // Two shots leave a single pooled bullet, so the second reused the first.
        Assert.Equal(1, _armory.Catalog.PooledCount(Bullet));
    }

    [Fact]
    public void A_shot_that_hits_a_wall_leaves_one_impact_effect_at_the_contact_point()
    {
        var gun = _armory.Gun<PistolDevice>("Pistol");
        _armory.Block("Wall", new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 0.3f));
        _armory.Step();

        FireAndLand(gun);

        var impact = Assert.Single(Impacts());
        // The wall is centred at z 5 and is 0.3 thick, so its near face lies at 4.85.
        Assert.InRange(impact.Transform.Position.Z, 4.8f, 4.9f);
        Assert.InRange(impact.Transform.Position.Y, 1.1f, 1.4f);
        Assert.True(impact.GetComponent<ParticleSystem>().IsPlaying);
        Assert.Equal(1, _armory.Catalog.PooledCount(Bullet));
        // the effect is handed back once it has played
        _armory.StepMilliseconds(1000);
        Assert.Empty(Impacts());
    }

    [Theory]
    [InlineData(Bullet, 24f, 1000 / 60.0)]
    [InlineData(Bullet, 24f, 50.0)]
    [InlineData(Bullet, 24f, 100.0)]
    [InlineData(null, 1f, 100.0)]
    public async Task A_projectile_covers_its_speed_each_second_however_many_physics_steps_fall_in_a_frame(string template, float speed, double frameMs)
    {
        Projectile projectile;
        if (template == null)
        {
            // no speed attribute: one unit per second
            projectile = new SceneObject("Bare Shot").AddComponent<Projectile>();
        }
        else
        {
            var task = _armory.Assets.GetAsset<Projectile>(new CatalogInstantiateContract<Projectile>(new ComponentReference<Projectile>(template)));
            // Loading finishes while the host steps, so the frames must run before the await.
            Assert.True(_armory.Host.StepUntil(() => task.IsCompleted, 10, Armory.Frame));
            projectile = await task;
        }
        var start = new Vector3(0f, 1f, 0f);
        projectile.Transform.Position = start;
        // The target is 100 away, well past the 24 flown in a second, so the projectile must still
        // be moving at the end.
        projectile.MoveTo(start + new Vector3(0f, 0f, 100f));

        var frame = TimeSpan.FromMilliseconds(frameMs);
        // One second is 60, 20 or 10 frames. Rounding is needed because 1000 divided by 1000/60
        // may come out just below 60, and a plain cast would drop a frame.
        _armory.Host.Step((int)Math.Round(1000 / frameMs), frame);

        var flown = projectile.Transform.Position.Z - start.Z;
        // within one physics step (20 ms) of the distance
        Assert.InRange(flown, speed * 0.97f, speed * 1.01f);
        Assert.True(projectile.IsMove);
    }

    [Fact]
    public void A_projectile_without_automatic_release_is_not_handed_back_when_switched_off()
    {
        var projectile = new SceneObject("Shot").AddComponent<Projectile>();
        var released = 0;
        projectile.OnReleased += _ => released++;
        projectile.NoAutoRealese();
        projectile.SceneObject.SetActive(false);
        Assert.Equal(0, released);

        var other = new SceneObject("Other Shot").AddComponent<Projectile>();
        other.OnReleased += _ => released++;
        other.SceneObject.SetActive(false);
        // Switching off and then releasing by hand must raise the event once in total, not twice.
        other.Release();
        Assert.Equal(1, released);
    }
}
