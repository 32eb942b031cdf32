using Implementations.Fundamentals;
using Implementations.Interplay;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// The player's angry trigger: an enemy that comes close gets the angry signal (and chases), one that
/// leaves loses it. Units only; a repeated report is harmless (the signal is up or it is not).
/// </summary>
public class EnemyAngryBehaviour : InterplayBehaviour
{
    // a signal holds nothing of its own, so one serves every unit that comes close
    private readonly AngryEffectAttribute _angry = new();

    public override void Interplay(IInterplayObject interplayObject)
    {
        if (interplayObject is Unit unit && unit.Exists())
            unit.AddAttribute<EffectsTag, AngryEffectAttribute>(null, _angry);
    }

    public override void Break(IInterplayObject interplayObject)
    {
        if (interplayObject is Unit unit && unit.Exists())
            unit.RemoveAttribute<EffectsTag, AngryEffectAttribute>();
    }
}
