using Implementations.Animations;
using Implementations.Frame;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// An enemy's attack rhythm while the attack signal is up: swing ("IsAttack"), the hit on the live player
/// 300 ms later, 1200 ms of recovery; 1500 ms a cycle. A swing that has started always lands.
/// </summary>
public class AttackHandler : AttributeSetHandler
{
    public const string PlayerDataId = PlayerLink.PlayerDataId;
    public const string AttackKey = "IsAttack";
    public const int HitDelayMilliseconds = 300;
    public const int RecoveryMilliseconds = 1200;

    // Authored.
    protected AnimationsController _animationsController;

    private DataManager _dataManager;
    private readonly PlayerLink _playerData = new();
    private DamageAttribute _damageAttribute;
    private bool _isAttack;
    // One rhythm per enemy: a signal raised again while a cycle runs carries on with that cycle.
    private bool _isLooping;

    public bool IsAttack => _isAttack;

    public void Construct(DataManager dataManager)
    {
        _dataManager = dataManager;
        if (IsActiveAndEnabled)
            _playerData.Bind(dataManager);
    }

    protected override void CacheAttributes()
    {
        _damageAttribute ??= FindAttribute<DamageAttribute>(new CharactersTag());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _playerData.Bind(_dataManager);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _isAttack = false;
        _playerData.Unbind();
    }

    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, AttackEffectAttribute>(tag, attribute, out _))
            return;
        _playerData.Bind(_dataManager);
        _isAttack = true;
        if (!_isLooping)
            Attack().Forget();
    }

    protected override void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, AttackEffectAttribute>(tag, attribute, out _))
            _isAttack = false;
    }

    private async Task Attack()
    {
        _isLooping = true;
        try
        {
            while (_isAttack && this.Exists())
            {
                if (_animationsController.Exists())
                    _animationsController.SetTrigger(AttackKey);
                await Routines.Delay(HitDelayMilliseconds);
                if (!this.Exists())
                    return;
                var player = _playerData.Live;
                if (player != null && _damageAttribute != null)
                    player.ReceiveDamage(_damageAttribute.Value);
                await Routines.Delay(RecoveryMilliseconds);
            }
        }
        finally
        {
            _isLooping = false;
        }
    }
}
