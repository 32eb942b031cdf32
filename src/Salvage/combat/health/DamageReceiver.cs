using System.Numerics;
using Implementations.Audio;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// A hit zone of a unit: sits on the object of a collider that projectiles hit and lowers the unit's
/// health by the damage times the zone's multiplier (a head takes more than a leg). Hits on a receiver
/// that is inactive or disabled are ignored. The event reports the damage as dealt, unscaled.
/// </summary>
public class DamageReceiver : Component
{
    // Authored.
    protected IAttributable _attributable;
    protected ParticleSystem _enemyParticle;
    // The unit's hit sound, shared by its zones: one voice a unit, however fast the hits come.
    protected SingleAudioPlayer _hitAudioPlayer;
    protected float _damageMultiplier;

    private HealthAttribute _healthAttribute;

    public DamageReceiver()
    {
        _damageMultiplier = 1f;
    }

    /// <summary>Damage as dealt, hit point, the receiver's position.</summary>
    public event Action<float, Vector3, Vector3> OnDamageReceive;

    public IAttributable Attributable => _attributable;

    public float DamageMultiplier => _damageMultiplier;

    public void ReceiveDamage(float damage)
    {
        if (!CanReceive())
            return;
        Decrease(damage);
        OnDamageReceive?.Invoke(damage, Vector3.Zero, Transform.Position);
    }

    /// <summary>Projectiles hit with the point of the collider closest to them; the hit effect plays there, with the hit sound.</summary>
    public void ReceiveDamage(float damage, Vector3 force)
    {
        if (!CanReceive())
            return;
        Decrease(damage);
        if (_enemyParticle.Exists())
        {
            _enemyParticle.Transform.Position = force;
            _enemyParticle.Play();
        }
        if (_hitAudioPlayer.Exists())
            _hitAudioPlayer.Play().Forget();
        OnDamageReceive?.Invoke(damage, force, Transform.Position);
    }

    public void ReceiveDamage(float damage, Vector3 force, Vector3 position)
    {
        if (!CanReceive())
            return;
        Decrease(damage);
        OnDamageReceive?.Invoke(damage, force, position);
    }

    /// <summary>The weapon's force modifier is accepted for the callers' sake and changes nothing.</summary>
    public void ReceiveDamage(float damage, Vector3 force, Vector3 position, float weaponForseModifair)
    {
        ReceiveDamage(damage, force, position);
    }

    /// <summary>True when a hit of this damage would take the unit's health to zero (a unit at zero counts).</summary>
    public bool IsCanKill(float damage)
    {
        var health = HealthOf();
        if (health == null)
            return false;
        return health.Value >= 0f && health.Value <= _damageMultiplier * damage;
    }

    protected override void OnEnable()
    {
        _healthAttribute = _attributable?.GetAttribute<CharactersTag, HealthAttribute>();
    }

    private bool CanReceive()
    {
        return this.Exists() && IsActiveAndEnabled;
    }

    private void Decrease(float damage)
    {
        _healthAttribute?.DecreaseValue(_damageMultiplier * damage);
    }

    // Asked before the receiver wakes too (a projectile aiming at an enemy that was just spawned).
    private HealthAttribute HealthOf()
    {
        return _healthAttribute ?? _attributable?.GetAttribute<CharactersTag, HealthAttribute>();
    }
}
