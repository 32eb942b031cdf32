using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>A light: each use switches it on or off (the shine signal on the device and its owner).</summary>
public class FlashlightDevice : UsableDevice
{
    public override void Use()
    {
        if (ContainAttribute<EffectsTag, ShineEffectAttribute>())
            ClearOnBoth<ShineEffectAttribute>();
        else
            RaiseOnBoth<ShineEffectAttribute>();
    }

    public override void Deactivate()
    {
        ClearOnOwner<ShineEffectAttribute>();
        RemoveAttribute<EffectsTag, ShineEffectAttribute>();
        base.Deactivate();
    }
}
