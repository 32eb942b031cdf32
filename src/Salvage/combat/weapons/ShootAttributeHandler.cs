using System.Numerics;
using Implementations.Animations;
using Implementations.Assets;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// On a gun: carries out the device's shoot signal. A volley launches one projectile from the muzzle
/// towards each aim point, in order, each with the device's current damage; then the shot animation and
/// the muzzle effect play, and the shoot signal on the device is cleared once the fire rate (seconds) has
/// passed. While the device rages, volleys launch the rage projectile and the grow effect plays.
/// </summary>
public class ShootAttributeHandler : AttributeSetHandler
{
    // Authored.
    protected Transform _shootPoint;
    protected Transform _aimPoint;
    protected Transform[] _aimPoints;
    protected ParticleSystem _shootParticle;
    protected CatalogInstantiateContract<Projectile> _projectileContract;
    protected CatalogInstantiateContract<Projectile> _rageProjectileContract;
    protected ParticleSystem _growParticle;
    protected string _shootKey;
    protected bool _isSingle;
    protected AnimationsController _animationsController;
    // Animator layers of the one-handed and the two-handed poses; the device's animation set picks one.
    protected int[] _singleLayers;
    protected int[] _doubleLayers;

    private AssetsManager _assetsManager;
    private DamageAttribute _damageAttribute;
    private FireRateAttribute _fireRateAttribute;
    private CatalogInstantiateContract<Projectile> _currentProjectileContract;
    private readonly List<ParticleSystem> _particles = new(4);

    private readonly Action _fireRatePassedHandler;

    public ShootAttributeHandler()
    {
        _fireRatePassedHandler = FireRatePassedHandler;
        _singleLayers = new[] { 1, 3 };
        _doubleLayers = new[] { 2 };
    }

    /// <summary>The contract the next volley launches from: the normal projectile, or the rage one while rage lasts.</summary>
    public CatalogInstantiateContract<Projectile> CurrentProjectileContract => _currentProjectileContract;

    public IReadOnlyList<Transform> AimPoints => _aimPoints;

    public void Construct(AssetsManager assetsManager)
    {
        _assetsManager = assetsManager;
    }

    /// <summary>The device became the active weapon: take the holder's animator and set the pose layers a frame later.</summary>
    public async Task Init(AnimationsController animationsController)
    {
        if (!_animationsController.Exists())
            _animationsController = animationsController;
        await Routines.NextFrame();
        if (!_animationsController.Exists())
            return;
        SetLayers(_singleLayers, _isSingle ? 1f : 0f);
        SetLayers(_doubleLayers, _isSingle ? 0f : 1f);
    }

    /// <summary>
    /// One volley: a projectile towards every aim point, the shot, then the fire-rate wait. Projectiles
    /// waiting in the pool go at once; while the pool is still filling, the rest of the volley waits for
    /// each new one in turn.
    /// </summary>
    public void Shoot()
    {
        CacheAttributes();
        if (_aimPoints != null && _assetsManager != null)
        {
            for (var i = 0; i < _aimPoints.Length; i++)
            {
                var aimPoint = _aimPoints[i];
                var contract = _currentProjectileContract;
                if (!aimPoint.Exists() || contract == null)
                    continue;
                // taken at the root, not under the muzzle: a gun swelling in a flinch would lend the shot its scale
                if (!_assetsManager.TryGetPooled<Projectile>(contract, null, out var projectile))
                {
                    FinishVolley(i).Forget();
                    return;
                }
                if (projectile.Exists())
                    Launch(projectile, aimPoint.Position);
            }
        }
        AfterVolley();
    }

    private async Task FinishVolley(int from)
    {
        for (var i = from; i < _aimPoints.Length; i++)
        {
            var aimPoint = _aimPoints[i];
            var contract = _currentProjectileContract;
            if (!aimPoint.Exists() || contract == null)
                continue;
            var projectile = await _assetsManager.GetAsset<Projectile>(contract, null);
            if (!projectile.Exists() || !aimPoint.Exists())
                continue;
            Launch(projectile, aimPoint.Position);
        }
        AfterVolley();
    }

    private void AfterVolley()
    {
        if (_animationsController.Exists() && !string.IsNullOrEmpty(_shootKey))
            _animationsController.SetTrigger(_shootKey);
        if (_shootParticle.Exists())
            _shootParticle.Play();
        var fireRate = Routines.Delay((int)((_fireRateAttribute?.Value ?? 0f) * 1000f));
        if (fireRate.IsCompleted)
            FireRatePassedHandler();
        else
            fireRate.UnsafeOnCompleted(_fireRatePassedHandler);
    }

    private void FireRatePassedHandler()
    {
        _attributable?.RemoveAttribute<EffectsTag, ShootEffectAttribute>();
    }

    protected override void CacheAttributes()
    {
        if (_attributable == null)
            return;
        _damageAttribute ??= _attributable.GetAttribute<ParametersTag, DamageAttribute>();
        _fireRateAttribute ??= _attributable.GetAttribute<ParametersTag, FireRateAttribute>();
        // a gun taken up again in mid-rage keeps shooting rage projectiles
        _currentProjectileContract ??= _attributable.ContainAttribute<EffectsTag, RageEffectAttribute>() && _rageProjectileContract != null
            ? _rageProjectileContract
            : _projectileContract;
    }

    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, ShootEffectAttribute>(tag, attribute, out _))
            Shoot();
        if (Matches<EffectsTag, RageEffectAttribute>(tag, attribute, out _))
        {
            _currentProjectileContract = _rageProjectileContract ?? _projectileContract;
            PlayGrow(true);
        }
    }

    protected override void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, RageEffectAttribute>(tag, attribute, out _))
            return;
        _currentProjectileContract = _projectileContract;
        PlayGrow(false);
    }

    protected override void OnDisable()
    {
        _currentProjectileContract = null;
        base.OnDisable();
        if (_assetsManager == null)
            return;
        if (_projectileContract != null)
            _assetsManager.RevokeAsset(_projectileContract);
        if (_rageProjectileContract != null)
            _assetsManager.RevokeAsset(_rageProjectileContract);
    }

    private void Launch(Projectile projectile, Vector3 target)
    {
        var origin = _shootPoint.Exists() ? _shootPoint.Position : Transform.Position;
        projectile.Transform.SetPositionAndRotation(origin, Quaternion.Identity);
        projectile.GetAttribute<StaticsTag, DamageAttribute>()?.SetValue(_damageAttribute?.Value ?? 0f);
        projectile.SetShooter(Shooter());
        projectile.Transform.SetParent(null);
        projectile.MoveTo(target);
    }

    // The unit holding the gun (the whole of it: body, bones and capsule), or the gun's own tree when nobody does.
    private Transform Shooter()
    {
        if (_attributable is UsableDevice { OwnerAttributable: Component owner } && owner.Exists())
            return owner.Transform.Root;
        return Transform.Root;
    }

    private void SetLayers(int[] layers, float weight)
    {
        if (layers == null)
            return;
        for (var i = 0; i < layers.Length; i++)
            _animationsController.SetLayerWeight(layers[i], weight);
    }

    private void PlayGrow(bool play)
    {
        if (!_growParticle.Exists())
            return;
        _growParticle.SceneObject.GetComponentsInChildren(_particles, includeInactive: true);
        for (var i = 0; i < _particles.Count; i++)
        {
            if (play)
                _particles[i].Play();
            else
                _particles[i].Stop();
        }
    }
}
