using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// A gun that fires one volley per use and then lets its owner ask again: the owner's shoot and use
/// signals stay up until the device's shoot handler has fired and waited out the fire rate. Every
/// shipped gun is one of these, the automatic ones too (their fire rate makes them automatic).
/// </summary>
public class PistolDevice : RangedWeaponDevice
{
    public override void Use()
    {
        ShotCycle().Forget();
    }

    /// <summary>A use request held on the device itself (nothing in the game reads it yet).</summary>
    public override void AlternativeUse()
    {
        AddAttribute<EffectsTag, UseEffectAttribute>();
    }

    public override void Deactivate()
    {
        ClearOnOwner<ShootEffectAttribute>();
        ClearOnOwner<UseEffectAttribute>();
        ClearOnOwner<ReloadEffectAttribute>();
        base.Deactivate();
    }

    private async Task ShotCycle()
    {
        if (_ammoAmount <= 0)
        {
            // an empty gun must not hold the owner's request: shooting goes on once the magazine is full again
            ClearOnOwner<UseEffectAttribute>();
            ReloadWhenEmpty();
            return;
        }
        _ammoAmount--;
        RaiseOnBoth<ShootEffectAttribute>();
        // the shoot handler clears the device's signal after the volley and the fire-rate wait
        while (this.Exists() && ContainAttribute<EffectsTag, ShootEffectAttribute>())
            await Routines.NextFrame();
        ClearOnOwner<ShootEffectAttribute>();
        ClearOnOwner<UseEffectAttribute>();
        ReloadWhenEmpty();
    }
}
