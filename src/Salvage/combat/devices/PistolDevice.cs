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
    private Action _volleyWaitHandler;
    private bool _volleyWaitQueued;

    public override void Use()
    {
        ShotCycle();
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

    private void ShotCycle()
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
        WaitForVolley();
    }

    // The shoot handler clears the device's signal after the volley and the fire-rate wait; the wait is
    // looked at once a frame by one kept callback (a shot every few frames would otherwise leave a routine
    // behind each time).
    private void WaitForVolley()
    {
        if (this.Exists() && ContainAttribute<EffectsTag, ShootEffectAttribute>())
        {
            if (_volleyWaitQueued)
                return;
            _volleyWaitQueued = true;
            Routines.NextFrame().UnsafeOnCompleted(_volleyWaitHandler ??= VolleyWaitHandler);
            return;
        }
        ClearOnOwner<ShootEffectAttribute>();
        ClearOnOwner<UseEffectAttribute>();
        ReloadWhenEmpty();
    }

    private void VolleyWaitHandler()
    {
        _volleyWaitQueued = false;
        WaitForVolley();
    }
}
