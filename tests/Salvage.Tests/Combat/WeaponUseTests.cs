/*
 * Fires guns in a stepped world and checks what leaves the muzzle, how long a shot lasts and how
 * much ammo it takes. An Armory supplies the gun, its owner, the slot that holds it and the clock.
 * A test raises the use signal on the owner; the gun answers with its own shoot signal, launches
 * projectiles and drops that signal once the fire-rate wait is over. Time passes when a test steps
 * the armory, in 10 ms frames, so measured intervals are multiples of 10.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Combat;

/// <summary>The shipped guns in a shooter's hands: volleys, the fire-rate interval, rage shots, reloading.</summary>
public sealed class WeaponUseTests : IDisposable
{
    private readonly Armory _armory = new();

    public void Dispose() => _armory.Dispose();

    private Player Owner => _armory.Owner;

    /// <summary>
    /// Looks the member up by a string, so a rename of _shootPoint or _growParticle breaks these
    /// tests at run time and not at compile time.
    /// </summary>
    private static T Field<T>(object target, string name) => (T)Authored.Get(target, name);

    /// <summary>Raises the use signal and steps until the gun's shoot signal is down; returns the ms from the launch to then.</summary>
    private int FireOnce(Device gun)
    {
        Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
        // No frame is stepped between the request and this check, so the gun must raise its shoot
        // signal while the use signal is being added.
        Assert.True(gun.ContainAttribute<EffectsTag, ShootEffectAttribute>(), "the use did not start a shot");
        var launched = -1;
        for (var ms = 0; ms < 3000; ms += 10)
        {
            // Any projectile in the air counts as the launch, so one left over from an earlier
            // shot would date it at 0 ms; callers that fire twice let the air clear first. A
            // launch seen at 10 and a signal gone at 260 give 250.
            if (launched < 0 && _armory.Flying().Count > 0)
                launched = ms;
            if (!gun.ContainAttribute<EffectsTag, ShootEffectAttribute>())
            {
                // With launched still at -1, the subtraction below would return ms + 1 and pass
                // for an interval.
                Assert.True(launched >= 0, "the shoot signal went down before anything was launched");
                return ms - launched;
            }
            _armory.Step();
        }
        throw new Xunit.Sdk.XunitException("the shoot signal never went down");
    }

    [Theory]
    [InlineData(0.25f, 250)]
    [InlineData(0.5f, 500)]
    [InlineData(0.12f, 120)]
    public void The_shoot_signal_goes_down_one_fire_rate_after_the_launch_and_then_the_owner_may_ask_again(float fireRate, int expectedMs)
    {
        var gun = _armory.Gun<PistolDevice>("Pistol");
        gun.GetAttribute<ParametersTag, FireRateAttribute>().SetValue(fireRate);

        var interval = FireOnce(gun);

        // launched in the frame the volley ran, cleared in the frame the wait ends (10 ms frames)
        Assert.InRange(interval, expectedMs, expectedMs + 10);
        _armory.Step();
        Assert.False(Owner.ContainAttribute<EffectsTag, ShootEffectAttribute>());
        Assert.False(Owner.ContainAttribute<EffectsTag, UseEffectAttribute>());
        Assert.Equal(gun.AmmoMaxAmount - 1, gun.AmmoAmount);
    }

    [Fact]
    public void A_use_request_made_while_a_shot_is_on_fires_nothing_more()
    {
        var gun = _armory.Gun<PistolDevice>("Pistol");
        Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
        // Puts the second request inside the first shot; another volley would show as two rounds
        // gone or two projectiles in flight.
        _armory.Step(5);
        Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
        _armory.StepMilliseconds(200);
        Assert.Equal(gun.AmmoMaxAmount - 1, gun.AmmoAmount);
        Assert.Single(_armory.Flying());
    }

    [Fact]
    public void The_shotgun_fires_a_pellet_at_each_aim_point_with_the_guns_damage()
    {
        var gun = _armory.Gun<PistolDevice>("Shotgun");
        gun.GetAttribute<ParametersTag, DamageAttribute>().SetValue(42f);
        var aimPoints = gun.GetComponent<ShootAttributeHandler>().AimPoints;
        Assert.True(aimPoints.Count > 1, "the shotgun has one aim point");

        Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
        Assert.True(_armory.Host.StepUntil(() => _armory.Flying().Count == aimPoints.Count, 30, Armory.Frame),
            $"{_armory.Flying().Count} pellets in flight, {aimPoints.Count} aim points");
        // Moves the pellets off the muzzle: at zero distance Normalize would yield NaN and the
        // direction check below would fail.
        _armory.Step(2);

        var pellets = _armory.Flying();
        var muzzle = Field<Transform>(gun.GetComponent<ShootAttributeHandler>(), "_shootPoint").Position;
        for (var i = 0; i < aimPoints.Count; i++)
        {
            // Single demands exactly one pellet per aim point, so two pellets sharing a target
            // fail just as a missing one does.
            var pellet = pellets.Single(p => Vector3.Distance(p.TargetPosition, aimPoints[i].Position) < 1e-4f);
            Assert.Equal("templates/projectiles/Pellet", pellet.AssetGUID);
            Assert.Equal(42f, pellet.GetAttribute<StaticsTag, DamageAttribute>().Value);
            Assert.Null(pellet.Transform.Parent);
            // each flies straight from the muzzle towards its own point
            var flown = Vector3.Normalize(pellet.Transform.Position - muzzle);
            // Between unit vectors, a dot product above 0.999 allows about 2.5 degrees off the
            // line.
            Assert.True(Vector3.Dot(flown, Vector3.Normalize(aimPoints[i].Position - muzzle)) > 0.999f);
        }
    }

    [Fact]
    public void While_the_gun_rages_its_volleys_launch_the_rage_shot_and_the_grow_effect_plays()
    {
        var gun = _armory.Gun<PistolDevice>("Pistol");
        var grow = Field<ParticleSystem>(gun.GetComponent<ShootAttributeHandler>(), "_growParticle");
        FireOnce(gun);
        Assert.Equal("templates/projectiles/Bullet", _armory.Flying().Single().AssetGUID);

        gun.AddAttribute<EffectsTag, RageEffectAttribute>();
        Assert.True(grow.IsPlaying);
        // Lets the first bullet leave the air, since FireOnce and the Single below both rely on
        // the new shot being the one projectile in flight.
        _armory.StepMilliseconds(1000);
        FireOnce(gun);
        Assert.Equal("templates/projectiles/RageBullet", _armory.Flying().Single().AssetGUID);

        gun.RemoveAttribute<EffectsTag, RageEffectAttribute>();
        Assert.False(grow.IsEmitting);
        _armory.StepMilliseconds(1000);
        FireOnce(gun);
        Assert.Equal("templates/projectiles/Bullet", _armory.Flying().Single().AssetGUID);
    }

    [Fact]
    public void A_gun_put_away_and_taken_up_again_in_mid_rage_still_fires_rage_shots()
    {
        var gun = _armory.Gun<PistolDevice>("SMG");
        gun.AddAttribute<EffectsTag, RageEffectAttribute>();
        // Rage is set once, before the gun leaves the slot, and is not set again, so it has to
        // outlast the empty slot.
        _armory.Slot.SetValue(null);
        _armory.Step();
        _armory.Slot.SetValue(gun);

        FireOnce(gun);
        Assert.Equal("templates/projectiles/RageBullet", _armory.Flying().Single().AssetGUID);
    }

    [Theory]
    [InlineData("Pistol")]
    [InlineData("SMG")]
    [InlineData("Auto Rifle")]
    [InlineData("Shotgun")]
    public void Held_automatic_fire_keeps_every_shipped_gun_shooting_at_its_fire_rate(string name)
    {
        // every shipped gun lets its owner's use request go after each shot; a rifle device would not
        var gun = _armory.Gun<PistolDevice>(name);
        var fireRate = gun.GetAttribute<ParametersTag, FireRateAttribute>().Value;
        var volleys = 0;
        // Counts shoot signals and not projectiles, so a shotgun volley of several pellets adds
        // one.
        gun.OnAttributeAdded += (tag, attribute) => { if (tag is EffectsTag && attribute is ShootEffectAttribute) volleys++; };

        // the player's shooting asks again as soon as the last request is gone
        const int seconds = 3;
        for (var ms = 0; ms < seconds * 1000; ms += 10)
        {
            if (!Owner.ContainAttribute<EffectsTag, UseEffectAttribute>())
                Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
            _armory.Step();
        }

        // each cycle is the fire rate plus at most a frame to spawn and a frame to notice the end
        var expected = Math.Min(gun.AmmoMaxAmount, (int)(seconds / (fireRate + 0.03f)));
        // At a fire rate of 0.25 the floor is 3 / 0.28, cut to 10 volleys, or the magazine size if
        // that is smaller, and the ceiling is 3 / 0.25 + 1 = 13. The extra one is the first
        // volley, which waits for no interval.
        Assert.InRange(volleys, Math.Max(2, expected), (int)(seconds / fireRate) + 1);
    }
}
