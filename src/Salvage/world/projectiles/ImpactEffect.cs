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
    private readonly Action _hideHandler;
    // Shows whose time is still running; every show waits the same lifetime, so the last of them to end
    // belongs to the latest show, and only that one hands the effect back.
    private int _pendingHides;

    public ImpactEffect()
    {
        _lifetime = 0.5f;
        _hideHandler = HideHandler;
    }

    public void Show(Vector3 point)
    {
        Transform.SetParent(null);
        Transform.SetPositionAndRotation(point, Quaternion.Identity);
        _particles.Clear();
        SceneObject.GetComponentsInChildren(_particles);
        for (var i = 0; i < _particles.Count; i++)
            _particles[i].Play();
        _pendingHides++;
        var delay = Routines.Delay((int)(_lifetime * 1000f));
        if (delay.IsCompleted)
            HideHandler();
        else
            delay.UnsafeOnCompleted(_hideHandler);
    }

    private void HideHandler()
    {
        if (--_pendingHides > 0 || !this.Exists())
            return;
        Release();
    }
}
