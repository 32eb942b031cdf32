using System.Numerics;
using Implementations.Audio;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Ragdoll;
using Implementations.Tokens;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Plays a unit's death when the death signal is added: the body is thrown, the unit's behaviour and
/// hit colliders go off, it reacts, waits, sinks into the floor in steps of 50 ms, is hidden and the kill
/// is counted. Removing the signal brings the behaviour and colliders back and ends a sequence under
/// way where it stands. The player's unit is handed back to the asset service at the end of its
/// sequence, so its controller lets go of the joystick, the registry and the upgrades.
/// </summary>
public class DeathAttributeHandler : AttributeSetHandler, IAuthoredValues
{
    public const string PlayerDataId = "Player Data Id";

    private const float PushForce = 300f;
    private const float PushRadius = 2f;
    private const int SinkStepMilliseconds = 50;

    // 30 steps of 50 ms from the floor down to the default depth of -3.
    private const float DefaultSinkStep = 0.1f;

    // Authored.
    protected string _enemyId;
    protected List<AbstractHandler> _abstractHandlers;
    protected List<Collider> _colliders;
    protected Collider _enemyTrigerColliders;
    protected string _deathReactionParam;
    protected float _disableDaley;
    protected SceneObject _enemy;
    protected bool _isPlayer;
    protected float _deltaDisappearingDistance;
    protected float _disappearingY;
    protected Transform _transform;
    protected Animator _animator;
    protected RagdollController _ragdollController;
    protected NavigationAgentComponent _navMeshAgent;
    protected ParticleSystem _deathParticleSystem;
    protected SingleAudioPlayer _deathAudioPlayer;

    private TokensManager _tokensManager;
    private DataManager _dataManager;
    private PlayerController _playerData;

    // The sequence under way; cancelled when the signal goes or the handler is switched off.
    private CancellationTokenSource _sequence;

    public DeathAttributeHandler()
    {
        _abstractHandlers = new List<AbstractHandler>();
        _colliders = new List<Collider>();
        _disableDaley = 1f;
        _disappearingY = -3f;
        _deltaDisappearingDistance = DefaultSinkStep;
    }

    /// <summary>True from the death signal until its sequence ends or the signal goes.</summary>
    public bool IsDying => _sequence != null;

    public void CheckAuthored(AuthoredValuesCheck check)
    {
        if (!(_deltaDisappearingDistance > 0f))
            check.Reject(nameof(_deltaDisappearingDistance),
                $"the sinking step must be above 0 (found {_deltaDisappearingDistance}); the body would never reach {_disappearingY}");
    }

    public void Construct(TokensManager tokensManager, DataManager dataManager)
    {
        _tokensManager = tokensManager;
        _dataManager = dataManager;
    }

    protected override void Awake()
    {
        // The unit's own root unless another transform is authored.
        if (_transform == null)
            _transform = Transform;
    }

    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, DeathAttribute>(tag, attribute, out _))
            return;
        StopSequence();
        _sequence = new CancellationTokenSource();
        Kill(_sequence).Forget();
    }

    protected override void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, DeathAttribute>(tag, attribute, out _))
            return;
        StopSequence();
        Resurrect();
    }

    protected override void OnDisable()
    {
        StopSequence();
        base.OnDisable();
    }

    private void StopSequence()
    {
        if (_sequence == null)
            return;
        _sequence.Cancel();
        _sequence.Dispose();
        _sequence = null;
    }

    private async Task Kill(CancellationTokenSource sequence)
    {
        var cancellation = sequence.Token;
        _attributable.RemoveAttribute<EffectsTag, AttackEffectAttribute>();
        if (_ragdollController.Exists() && _transform.Exists())
        {
            var position = _transform.Position;
            // Thrown away from the player; with no player known the push is straight up.
            _ragdollController.Hit(position, position - PlayerPosition(position), PushForce, PushRadius).Forget();
        }
        if (_navMeshAgent.Exists())
            _navMeshAgent.Enabled = false;
        for (var i = 0; i < _abstractHandlers.Count; i++)
            if (_abstractHandlers[i].Exists())
                _abstractHandlers[i].Deactivate();
        for (var i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Exists())
                _colliders[i].Enabled = false;
        if (!_isPlayer && _deathParticleSystem.Exists())
            _deathParticleSystem.Play();
        if (_deathAudioPlayer.Exists())
            _deathAudioPlayer.Play().Forget();
        if (_animator.Exists())
            _animator.SetTrigger(_deathReactionParam);

        try
        {
            await Routines.Delay((int)(_disableDaley * 1000f), cancellation);
            if (cancellation.IsCancellationRequested)
                return;

            if (_ragdollController.Exists())
                _ragdollController.SetCollidersActive(false);
            // a step of 0 or less would never get there (content rejects it; a body made in code just stays)
            while (_deltaDisappearingDistance > 0f && _transform.Exists() && _transform.Position.Y > _disappearingY)
            {
                if (_animator.Exists())
                    _animator.Enabled = false;
                _transform.Position -= new Vector3(0f, _deltaDisappearingDistance, 0f);
                await Routines.Delay(SinkStepMilliseconds, cancellation);
                if (cancellation.IsCancellationRequested)
                    return;
            }
        }
        finally
        {
            // also when the signal went mid-way: the animator poses the body again
            if (_animator.Exists())
                _animator.Enabled = true;
        }
        if (_ragdollController.Exists())
            _ragdollController.ResetPositionAndRotation();
        if (_enemy.Exists())
            _enemy.SetActive(false);
        if (!string.IsNullOrEmpty(_enemyId))
            _tokensManager?.RegisterToken(_enemyId, 1);
        if (_sequence == sequence)
        {
            _sequence.Dispose();
            _sequence = null;
        }
        if (_isPlayer)
            (_attributable as Unit)?.Release();
    }

    private void Resurrect()
    {
        for (var i = 0; i < _abstractHandlers.Count; i++)
            if (_abstractHandlers[i].Exists())
                _abstractHandlers[i].Activate();
        if (_ragdollController.Exists())
            _ragdollController.SetCollidersActive(true);
        for (var i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Exists())
                _colliders[i].Enabled = true;
        if (_isPlayer && _enemyTrigerColliders.Exists())
            _enemyTrigerColliders.Enabled = false;
        if (_isPlayer && _navMeshAgent.Exists())
            _navMeshAgent.Enabled = true;
        if (_animator.Exists())
        {
            _animator.Restart();
            _animator.Update(0f);
        }
    }

    // The live player as published under "Player Data Id" (a respawn publishes a new one); with no
    // player, or when the dying unit is the player, the unit's own position makes the push vertical.
    private Vector3 PlayerPosition(Vector3 unitPosition)
    {
        var published = _dataManager?.GetData<PlayerController>(PlayerDataId);
        if (published.Exists())
            _playerData = published;
        if (!_playerData.Exists() || !_playerData.IsActiveAndEnabled)
            return unitPosition;
        return _playerData.Transform.Position;
    }
}
