using System.Numerics;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// On a device: the weapon model sits at its aiming position while the device aims and at its hip position
/// otherwise. Both positions are relative to the weapon's parent, so the weapon stays in the hands of a
/// unit that walks.
/// </summary>
public class AimAttributeHandler : AttributeSetHandler
{
    // Authored.
    protected Transform _weaponTransform;
    protected Vector3 _hipShootingPosition;
    protected Vector3 _aimShootingPosition;

    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, AimEffectAttribute>(tag, attribute, out _) && _weaponTransform.Exists())
            _weaponTransform.LocalPosition = _aimShootingPosition;
    }

    protected override void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, AimEffectAttribute>(tag, attribute, out _) && _weaponTransform.Exists())
            _weaponTransform.LocalPosition = _hipShootingPosition;
    }
}
