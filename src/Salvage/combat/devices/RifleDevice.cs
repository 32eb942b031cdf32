using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// A gun with an aiming pose: the alternative use toggles aiming on the device and its owner. Its use
/// fires once and leaves the owner's shoot signal up (only deactivation takes it down), so an owner that
/// waits for its use request to clear waits for ever: guns fired by the player's automatic shooting are
/// pistols.
/// </summary>
public class RifleDevice : RangedWeaponDevice
{
    public override void Use()
    {
        if (_ammoAmount < 1)
        {
            ReloadWhenEmpty();
            return;
        }
        _ammoAmount--;
        RaiseOnBoth<ShootEffectAttribute>();
        ReloadWhenEmpty();
    }

    public override void AlternativeUse()
    {
        if (ContainAttribute<EffectsTag, AimEffectAttribute>())
            ClearOnBoth<AimEffectAttribute>();
        else
            RaiseOnBoth<AimEffectAttribute>();
    }

    public override void Deactivate()
    {
        RemoveAttribute<EffectsTag, AimEffectAttribute>();
        ClearOnOwner<ShootEffectAttribute>();
        ClearOnOwner<ReloadEffectAttribute>();
        ClearOnOwner<AimEffectAttribute>();
        base.Deactivate();
    }
}
