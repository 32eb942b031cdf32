using System.Numerics;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// A pooled one-shot effect (sparks where a shot hits a wall): shown at a point with no rotation, it plays
/// every particle effect of its object and hands itself back after <c>_lifetime</c> seconds.
/// </summary>
public class ImpactEffect : SceneObjectInstance
{
    // Authored.
    protected float _lifetime;

    private readonly List<ParticleSystem> _particles = new(2);
    private int _shown;

    public ImpactEffect()
    {
        _lifetime = 0.5f;
    }

    public void Show(Vector3 point)
    {
        Transform.SetParent(null);
        Transform.SetPositionAndRotation(point, Quaternion.Identity);
        _particles.Clear();
        SceneObject.GetComponentsInChildren(_particles);
        for (var i = 0; i < _particles.Count; i++)
            _particles[i].Play();
        HideLater(++_shown).Forget();
    }

    private async Task HideLater(int shown)
    {
        await Routines.Delay((int)(_lifetime * 1000f));
        if (!this.Exists() || shown != _shown)
            return;
        Release();
    }
}
