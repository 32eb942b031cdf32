using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// The player's side of a shelter: inside it the authored colliders (the player's volumes that anger and
/// aim at enemies) are off and the unit carries the hide effect, which calms every angry enemy; leaving
/// puts both back.
/// </summary>
[Serializable]
public class ShelterBehaviour : InterplayBehaviour
{
    // Authored.
    protected Unit _unit;
    protected List<Collider> _colliders = new();

    public override void Interplay(IInterplayObject interplayObject)
    {
        if (interplayObject is not Shelter)
            return;
        if (_colliders != null)
        {
            foreach (var collider in _colliders)
                if (collider.Exists())
                    collider.Enabled = false;
            foreach (var collider in _colliders)
                if (collider.Exists())
                    collider.IsTrigger = false;
        }
        if (_unit.Exists() && !_unit.ContainAttribute<EffectsTag, HideAttribute>())
            _unit.AddAttribute<EffectsTag, HideAttribute>();
    }

    public override void Break(IInterplayObject interplayObject)
    {
        if (interplayObject is not Shelter)
            return;
        if (_colliders != null)
        {
            foreach (var collider in _colliders)
                if (collider.Exists())
                    collider.Enabled = true;
            foreach (var collider in _colliders)
                if (collider.Exists())
                    collider.IsTrigger = true;
        }
        if (_unit.Exists())
            _unit.RemoveAttribute<EffectsTag, HideAttribute>();
    }
}
