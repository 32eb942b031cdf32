/*
 * Turns the adding and removal of one effect signal into switching an authored object, keeping no
 * state, so the object stays as it was last set between the two events.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>On a flashlight: its light object is on exactly while the device shines.</summary>
public class FlashlightShineAttributeHandler : AttributeSetHandler
{
    // Authored.
    protected SceneObject _lightObject;

    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        // The tag counts too: a shine attribute under another tag changes nothing.
        if (Matches<EffectsTag, ShineEffectAttribute>(tag, attribute, out _) && _lightObject.Exists())
            _lightObject.SetActive(true);
    }

    protected override void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, ShineEffectAttribute>(tag, attribute, out _) && _lightObject.Exists())
            _lightObject.SetActive(false);
    }
}
