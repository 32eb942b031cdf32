/*
 * Puts pistols, a rifle, a flashlight and a map into an owner's hands and checks the effect
 * attributes that pass between owner and device. Some tests add a request attribute to the owner
 * and look at whether it is used up and what the device does with it; others call the device's own
 * methods. Setting the armory's slot takes a device into the hands, and setting it to null or to
 * another device puts the old one away. Timed behaviour advances only when a test steps the armory
 * or its host.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Combat;

/// <summary>The device classes in an owner's hands: their signals, reloading, aiming and the light.</summary>
public sealed class DeviceTests : IDisposable
{
    private readonly Armory _armory = new();

    public void Dispose() => _armory.Dispose();

    private Player Owner => _armory.Owner;

    /// <summary>
    /// Looks under EffectsTag only; the same attribute under another tag would not count.
    /// </summary>
    private static bool Has<T>(IAttributable host) where T : class, IAttribute => host.ContainAttribute<EffectsTag, T>();

    /// <summary>
    /// Writes the loaded count straight into the field and leaves the maximum alone, so a test can
    /// start near empty without firing.
    /// </summary>
    private static T Loaded<T>(T gun, int ammo) where T : RangedWeaponDevice => Authored.Set(gun, "_ammoAmount", ammo);

    /// <summary>A device of class T on its own object, with the given magazine, taken into the owner's hands.</summary>
    private T Bare<T>(int max = 0, int ammo = 0) where T : UsableDevice, new()
    {
        // Made inactive so the magazine is set first; taking the device into the slot is what
        // switches it on.
        var obj = new SceneObject(typeof(T).Name, _armory.Hand, active: false);
        var device = obj.AddComponent<T>();
        // Other devices have no magazine, so max and ammo are ignored for them.
        if (device is RangedWeaponDevice)
        {
            Authored.Set(device, "_ammoMaxAmount", max);
            Authored.Set(device, "_ammoAmount", ammo);
        }
        // Whatever was in the slot before is put away by this.
        _armory.Slot.SetValue(device);
        return device;
    }

    [Fact]
    public void An_empty_magazine_reloads_itself_after_the_reload_time_and_shooting_goes_on()
    {
        using var log = Log.Capture();
        var gun = Loaded(_armory.Gun<PistolDevice>("Pistol"), 1);
        var reloadMs = (int)(gun.ReloadTime * 1000f);
        // With a reload time of zero the waits below would prove nothing.
        Assert.True(reloadMs > 0);

        // the last shot goes off; the empty gun then lets go of the request instead of holding it for ever
        Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
        Assert.True(_armory.Host.StepUntil(() => !Has<UseEffectAttribute>(Owner), 100, Armory.Frame));
        Assert.Equal(0, gun.AmmoAmount);
        // the reload wait starts as the last shot's cycle ends
        Assert.True(gun.IsReloading);
        // A request made during the reload is dropped at once: no shot comes of it, and it does
        // not stay on the owner to fire later.
        Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
        Assert.False(Has<ShootEffectAttribute>(gun));
        Assert.False(Has<UseEffectAttribute>(Owner));

        // The two waits bracket the reload time: 20 ms before it the magazine is still empty, and
        // 40 ms later, 20 ms past it, it is full.
        _armory.StepMilliseconds(reloadMs - 20);
        Assert.Equal(0, gun.AmmoAmount);
        _armory.StepMilliseconds(40);
        Assert.Equal(gun.AmmoMaxAmount, gun.AmmoAmount);
        Assert.Equal(1, log.Count("Reloaded"));
        // the refresh request is used up on the owner, the reload request on the gun
        Assert.False(Has<RefreshEffectAttribute>(Owner));
        Assert.False(Has<ReloadEffectAttribute>(gun));

        Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
        Assert.True(Has<ShootEffectAttribute>(gun));
        Assert.Equal(gun.AmmoMaxAmount - 1, gun.AmmoAmount);
    }

    [Fact]
    public void A_pistol_with_no_shots_raises_nothing_and_a_gun_put_away_during_its_reload_wait_stays_empty()
    {
        using var log = Log.Capture();
        var gun = Loaded(_armory.Gun<PistolDevice>("Pistol"), 0);
        var raised = new List<IAttribute>();
        // Listening starts once the gun is in the hands, so attributes raised while taking it up
        // are not counted.
        gun.OnAttributeAdded += (_, attribute) => raised.Add(attribute);

        gun.Use();
        Assert.Empty(raised);
        Assert.Equal(0, gun.AmmoAmount);

        _armory.Slot.SetValue(null);
        // Waits 100 ms beyond the reload time, so a reload that outlived the putting away would
        // have refilled the gun by now.
        _armory.StepMilliseconds((int)(gun.ReloadTime * 1000f) + 100);
        Assert.Equal(0, gun.AmmoAmount);
        Assert.Equal(0, log.Count("Reloaded"));
        Assert.False(gun.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_refresh_reloads_a_partly_empty_magazine_at_once_and_a_full_one_not_at_all()
    {
        using var log = Log.Capture();
        var gun = Loaded(_armory.Gun<PistolDevice>("Pistol"), 3);

        // No time is stepped before the checks, so a requested refresh fills the magazine within
        // this call, unlike the automatic reload with its wait.
        Owner.AddAttribute<EffectsTag, RefreshEffectAttribute>();
        Assert.Equal(gun.AmmoMaxAmount, gun.AmmoAmount);
        Assert.Equal(1, log.Count("Reloaded"));
        Assert.False(Has<RefreshEffectAttribute>(Owner));

        var raised = new List<IAttribute>();
        gun.OnAttributeAdded += (_, attribute) => raised.Add(attribute);
        Owner.OnAttributeAdded += (_, attribute) => raised.Add(attribute);
        // The magazine is full by now, so neither the gun nor the owner may get a signal, and the
        // log still holds only the first reload.
        gun.Refresh();
        Assert.Empty(raised);
        Assert.Equal(1, log.Count("Reloaded"));
    }

    [Fact]
    public void A_rifle_fires_while_it_has_shots_and_holds_its_owners_shoot_signal_until_put_away()
    {
        var rifle = Bare<RifleDevice>(max: 5, ammo: 1);
        rifle.Use();
        Assert.Equal(0, rifle.AmmoAmount);
        Assert.True(Has<ShootEffectAttribute>(rifle));
        Assert.True(Has<ShootEffectAttribute>(Owner));

        // Taken off by hand so that the next Use can be judged: with no shots left it must not put
        // the signal back.
        rifle.RemoveAttribute<EffectsTag, ShootEffectAttribute>();
        rifle.Use();
        Assert.False(Has<ShootEffectAttribute>(rifle));
        Assert.Equal(0, rifle.AmmoAmount);

        rifle.AlternativeUse();
        Assert.True(Has<AimEffectAttribute>(rifle) && Has<AimEffectAttribute>(Owner));
        // AlternativeUse is a toggle, so the second call ends the aim on both rifle and owner.
        rifle.AlternativeUse();
        Assert.False(Has<AimEffectAttribute>(rifle) || Has<AimEffectAttribute>(Owner));

        // Aims once more so that the rifle is put away in mid-aim, which has to clear the signal
        // on both sides.
        rifle.AlternativeUse();
        _armory.Slot.SetValue(null);
        Assert.False(Has<ShootEffectAttribute>(Owner));
        Assert.False(Has<AimEffectAttribute>(Owner));
        Assert.False(Has<AimEffectAttribute>(rifle));
        Assert.False(rifle.SceneObject.ActiveSelf);
        Assert.Null(rifle.OwnerAttributable);
    }

    [Fact]
    public void The_flashlight_switches_its_light_on_and_off_and_goes_dark_when_put_away()
    {
        var flashlight = Bare<FlashlightDevice>();
        var light = new SceneObject("Light", flashlight.Transform, active: false);
        Authored.AddHandler<FlashlightShineAttributeHandler>(flashlight.SceneObject, flashlight, ("_lightObject", light));
        // The handler was added to a flashlight already in the hands, so the flashlight is
        // switched off, put away and taken up again with the handler in place.
        flashlight.SceneObject.SetActive(false);
        _armory.Slot.SetValue(null);
        _armory.Slot.SetValue(flashlight);

        flashlight.Use();
        Assert.True(light.ActiveSelf && Has<ShineEffectAttribute>(Owner));
        flashlight.Use();
        Assert.False(light.ActiveSelf || Has<ShineEffectAttribute>(Owner));

        flashlight.Use();
        Assert.True(light.ActiveSelf);
        // Taking up the map is what puts the lit flashlight away, as both use the one slot.
        var map = Bare<MapDevice>();
        Assert.False(Has<ShineEffectAttribute>(Owner) || Has<ShineEffectAttribute>(flashlight));
        Assert.False(light.ActiveSelf);
        Assert.True(map.SceneObject.ActiveSelf);
        Assert.Same(Owner, map.OwnerAttributable);
    }

    [Fact]
    public void An_alternative_use_request_without_a_device_is_used_up_and_does_nothing_else()
    {
        var pistol = Bare<PistolDevice>(max: 3, ammo: 3);
        Owner.AddAttribute<EffectsTag, ExtraUseEffectAttribute>();
        // With a pistol in hand the alternative request turns into an ordinary use signal on the
        // gun.
        Assert.True(Has<UseEffectAttribute>(pistol));
        Assert.False(Has<ExtraUseEffectAttribute>(Owner));

        _armory.Slot.SetValue(null);
        Owner.AddAttribute<EffectsTag, ExtraUseEffectAttribute>();
        Assert.False(Has<ExtraUseEffectAttribute>(Owner));
        Assert.Equal(3, pistol.AmmoAmount);
    }

    [Fact]
    public void Aiming_moves_the_weapon_relative_to_its_parent_so_it_stays_in_a_walking_units_hands()
    {
        var gun = _armory.Gun<PistolDevice>("Pistol");
        var aim = gun.GetComponent<AimAttributeHandler>();
        var model = (Transform)Authored.Get(aim, "_weaponTransform");
        var aimPosition = (Vector3)Authored.Get(aim, "_aimShootingPosition");
        var hipPosition = (Vector3)Authored.Get(aim, "_hipShootingPosition");
        // If both positions were equal, the checks below could not tell aiming from not aiming.
        Assert.NotEqual(aimPosition, hipPosition);

        // The owner stands away from the origin, so a position written in world space instead of
        // relative to the parent would be noticed.
        Owner.Transform.Position = new Vector3(6f, 0f, -3f);
        gun.AddAttribute<EffectsTag, AimEffectAttribute>();
        Assert.Equal(aimPosition, model.LocalPosition);
        Owner.Transform.Position = new Vector3(9f, 0f, 4f);
        // The owner has moved since the aim began and nothing has aimed again, so the model must
        // have been carried along by its parent.
        Assert.Equal(model.Parent.TransformPoint(aimPosition), model.Position);

        gun.RemoveAttribute<EffectsTag, AimEffectAttribute>();
        Assert.Equal(hipPosition, model.LocalPosition);
    }
}
