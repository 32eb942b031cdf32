using System.Numerics;
using Implementations.Fundamentals;
using Implementations.UI;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// A unit's flinch when it is hit: its renderers take the hit materials for <c>_hitEffectDuration</c>
/// seconds (counted from the latest hit) while the body swells to its hit scale, then the normal
/// materials and scale come back. A dead unit does not flinch, and a unit that dies while flashing
/// keeps the death look but returns to its normal scale. The player's also plays its UI effect.
/// Enabling (a unit handed out of the pool) restores the normal look.
/// </summary>
public class HitVisualizer : Component
{
    // Authored.
    protected IAttributable _attributable;
    protected Transform _transform;
    // An enemy listens to its hit zones (the body and, for a head shot, the head); the player to its controller.
    protected DamageReceiver _damageReceiver;
    protected List<DamageReceiver> _otherDamageReceivers;
    protected PlayerController _playerController;
    protected List<SkinnedRendererMaterialChangeInfo> _mainRendererMaterialChangeInfos;
    protected List<DefaultRendererMaterialChangeInfo> _secondaryRendererMaterialChangeInfos;
    protected float _hitEffectDuration;
    protected float _scalingDuration;
    protected Vector3 _normalScale;
    protected Vector3 _hitScale;
    protected IUiVisualEffect _onUiHitEffect;

    private readonly Action<float, Vector3, Vector3> _damageReceived;
    private readonly Action _playerDamageReceived;
    private DamageReceiver _subscribedReceiver;
    private readonly List<DamageReceiver> _subscribedOthers = new(1);
    private PlayerController _subscribedController;
    private Tween _scaleTween;
    private bool _isFlashing;
    private float _flashLeft;

    public HitVisualizer()
    {
        _hitEffectDuration = 0.2f;
        _normalScale = Vector3.One;
        _hitScale = Vector3.One;
        _otherDamageReceivers = new List<DamageReceiver>();
        _mainRendererMaterialChangeInfos = new List<SkinnedRendererMaterialChangeInfo>();
        _secondaryRendererMaterialChangeInfos = new List<DefaultRendererMaterialChangeInfo>();
        _damageReceived = DamageReceivedHandler;
        _playerDamageReceived = PlayerDamageReceivedHandler;
    }

    /// <summary>Whether the hit materials are on now.</summary>
    public bool IsFlashing => _isFlashing;

    protected override void OnEnable()
    {
        _onUiHitEffect?.Initialize();
        _isFlashing = false;
        UpdateMaterialFromHit(false);
        if (_playerController.Exists())
        {
            _playerController.OnDamageReceived += _playerDamageReceived;
            _subscribedController = _playerController;
            return;
        }
        if (_damageReceiver.Exists())
        {
            _damageReceiver.OnDamageReceive += _damageReceived;
            _subscribedReceiver = _damageReceiver;
        }
        if (_otherDamageReceivers == null)
            return;
        for (var i = 0; i < _otherDamageReceivers.Count; i++)
        {
            var receiver = _otherDamageReceivers[i];
            if (!receiver.Exists() || receiver == _damageReceiver)
                continue;
            receiver.OnDamageReceive += _damageReceived;
            _subscribedOthers.Add(receiver);
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedController != null)
            _subscribedController.OnDamageReceived -= _playerDamageReceived;
        _subscribedController = null;
        if (_subscribedReceiver != null)
            _subscribedReceiver.OnDamageReceive -= _damageReceived;
        _subscribedReceiver = null;
        for (var i = 0; i < _subscribedOthers.Count; i++)
            _subscribedOthers[i].OnDamageReceive -= _damageReceived;
        _subscribedOthers.Clear();
        _isFlashing = false;
    }

    /// <summary>The flinch of one hit; a later hit holds the flash for the whole duration again.</summary>
    public void HitEffect()
    {
        if (IsDead())
            return;
        _onUiHitEffect?.Execute().Forget();
        UpdateMaterialFromHit(true);
        _isFlashing = true;
        _flashLeft = _hitEffectDuration;
    }

    protected override void Update()
    {
        if (!_isFlashing)
            return;
        _flashLeft -= Time.DeltaTime;
        if (_flashLeft > 0f)
            return;
        _isFlashing = false;
        // a unit killed meanwhile keeps its death materials; only the swell goes
        if (IsDead())
            ScaleTo(_normalScale);
        else
            UpdateMaterialFromHit(false);
    }

    public void UpdateMaterialFromHit(bool hit)
    {
        var main = _mainRendererMaterialChangeInfos;
        if (main != null)
            for (var i = 0; i < main.Count; i++)
                main[i]?.SetState(hit);
        var secondary = _secondaryRendererMaterialChangeInfos;
        if (secondary != null)
            for (var i = 0; i < secondary.Count; i++)
                secondary[i]?.SetState(hit);
        ScaleTo(hit ? _hitScale : _normalScale);
    }

    private void ScaleTo(Vector3 scale)
    {
        _scaleTween.Kill();
        if (_transform.Exists())
            _scaleTween = _transform.ScaleTo(scale, _scalingDuration);
    }

    private bool IsDead() => _attributable != null && _attributable.ContainAttribute<EffectsTag, DeathAttribute>();

    private void DamageReceivedHandler(float damage, Vector3 point, Vector3 position) => HitEffect();

    private void PlayerDamageReceivedHandler() => HitEffect();
}
