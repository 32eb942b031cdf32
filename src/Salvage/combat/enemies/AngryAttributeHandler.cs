using Implementations.Animations;
using Implementations.Frame;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// An enemy's anger: when the angry signal comes it stands and roars ("IsAngry") for 1000 ms, then chases
/// the live player, its move point following the player every frame, with the angry layer on. When the
/// signal goes the chase ends and walking is handed back to the move point.
/// </summary>
public class AngryAttributeHandler : AttributeSetHandler
{
    public const string PlayerDataId = PlayerLink.PlayerDataId;
    public const string AngryKey = "IsAngry";
    public const int AngryLayer = 1;
    private const int WindupMilliseconds = 1000;

    // Authored.
    protected AnimationsController _animationsController;
    protected MovePointAttributeHandler _movePointAttributeHundler;

    private MovePointAttribute _movePointAttribute;
    private MoveSpeedAttribute _moveSpeedAttribute;
    private DataManager _dataManager;
    private readonly PlayerLink _playerData = new();
    private bool _isMove;
    // The wind-up and the chase run on kept callbacks: a fight makes enemies angry again and again, and a
    // routine started each time would be garbage each time. Wind-ups are all as long, so several end in
    // the order they began; one chase step is queued at a time.
    private bool _chasing;
    private readonly Action _windupOver;
    private readonly Action _chaseStep;

    public AngryAttributeHandler()
    {
        _windupOver = WindupOverHandler;
        _chaseStep = ChaseStepHandler;
    }

    public bool IsMove => _isMove;

    public PlayerLink Player => _playerData;

    public void Construct(DataManager dataManager)
    {
        _dataManager = dataManager;
        if (IsActiveAndEnabled)
            _playerData.Bind(dataManager);
    }

    public override void Deactivate()
    {
        base.Deactivate();
        _isMove = false;
    }

    protected override void CacheAttributes()
    {
        _movePointAttribute ??= FindAttribute<MovePointAttribute>(new DynamicsTag());
        _moveSpeedAttribute ??= FindAttribute<MoveSpeedAttribute>(new CharactersTag());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _playerData.Bind(_dataManager);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _isMove = false;
        _playerData.Unbind();
    }

    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, AngryEffectAttribute>(tag, attribute, out _))
            Anger();
    }

    protected override void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, AngryEffectAttribute>(tag, attribute, out _))
            return;
        if (_movePointAttributeHundler.Exists() && !_movePointAttributeHundler.IsActive)
            _movePointAttributeHundler.Activate();
        if (_animationsController.Exists())
            _animationsController.SetLayerWeight(AngryLayer, 0f);
        _isMove = false;
    }

    // Stands and roars first; the chase starts when the wind-up is over.
    private void Anger()
    {
        if (_movePointAttributeHundler.Exists())
            _movePointAttributeHundler.Deactivate();
        if (_animationsController.Exists())
            _animationsController.SetTrigger(AngryKey);
        Routines.Delay(WindupMilliseconds).UnsafeOnCompleted(_windupOver);
    }

    private void WindupOverHandler()
    {
        if (!this.Exists())
            return;
        if (_movePointAttributeHundler.Exists())
            _movePointAttributeHundler.Activate();
        if (_animationsController.Exists())
            _animationsController.SetLayerWeight(AngryLayer, 1f);
        _playerData.Bind(_dataManager);
        _isMove = true;
        if (_chasing)
            return;
        _chasing = true;
        ChaseStepHandler();
    }

    // Once a frame while the anger lasts: the move point follows the live player.
    private void ChaseStepHandler()
    {
        if (_isMove && _isActive && this.Exists() && IsActiveAndEnabled
            && _attributable.ContainAttribute<EffectsTag, AngryEffectAttribute>())
        {
            // Always the live player: a respawn publishes a new controller and the chase turns to it.
            var player = _playerData.Live;
            if (player != null)
                _movePointAttribute?.SetValue(player.Transform.Position);
            Routines.NextFrame().UnsafeOnCompleted(_chaseStep);
            return;
        }
        _chasing = false;
        if (_moveSpeedAttribute != null)
            _moveSpeedAttribute.SetValue(_moveSpeedAttribute.MaxValue);
    }
}
