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
    private readonly Action _hit;
    private readonly Action _swing;

    public AttackHandler()
    {
        _hit = HitHandler;
        _swing = Swing;
    }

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
        if (_isLooping)
            return;
        _isLooping = true;
        Swing();
    }

    protected override void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, AttackEffectAttribute>(tag, attribute, out _))
            _isAttack = false;
    }

    // The rhythm runs on kept callbacks: enemies start attacking again and again in a fight, and a
    // routine started each time would be garbage each time.
    private void Swing()
    {
        if (!_isAttack || !this.Exists())
        {
            _isLooping = false;
            return;
        }
        if (_animationsController.Exists())
            _animationsController.SetTrigger(AttackKey);
        Routines.Delay(HitDelayMilliseconds).UnsafeOnCompleted(_hit);
    }

    private void HitHandler()
    {
        if (!this.Exists())
        {
            _isLooping = false;
            return;
        }
        var player = _playerData.Live;
        if (player != null && _damageAttribute != null)
        {
            try
            {
                player.ReceiveDamage(_damageAttribute.Value);
            }
            catch
            {
                // a hit that failed ends the rhythm (the scheduler logs it); the next signal starts a new one
                _isLooping = false;
                throw;
            }
        }
        Routines.Delay(RecoveryMilliseconds).UnsafeOnCompleted(_swing);
    }
}
