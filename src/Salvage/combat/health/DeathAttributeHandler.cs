using System.Numerics;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Ragdoll;
using Implementations.Tokens;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Plays a unit's death when the death signal is added: the body is thrown, the unit's behaviour and
/// hit colliders go off, it reacts, waits, sinks into the floor in steps of 50 ms, is hidden and the kill
/// is counted. Removing the signal brings the behaviour and colliders back.
/// </summary>
public class DeathAttributeHandler : AttributeSetHandler
{
    private const float PushForce = 300f;
    private const float PushRadius = 2f;
    private const int SinkStepMilliseconds = 50;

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

    private TokensManager _tokensManager;
    private DataManager _dataManager;

    public DeathAttributeHandler()
    {
        _abstractHandlers = new List<AbstractHandler>();
        _colliders = new List<Collider>();
        _disableDaley = 1f;
        _disappearingY = -3f;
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
        if (Matches<EffectsTag, DeathAttribute>(tag, attribute, out _))
            Kill().Forget();
    }

    protected override void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, DeathAttribute>(tag, attribute, out _))
            Resurrect();
    }

    private async Task Kill()
    {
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
        if (_animator.Exists())
            _animator.SetTrigger(_deathReactionParam);

        await Routines.Delay((int)(_disableDaley * 1000f));

        if (_ragdollController.Exists())
            _ragdollController.SetCollidersActive(false);
        while (_transform.Exists() && _transform.Position.Y > _disappearingY)
        {
            if (_animator.Exists())
                _animator.Enabled = false;
            _transform.Position -= new Vector3(0f, _deltaDisappearingDistance, 0f);
            await Routines.Delay(SinkStepMilliseconds);
        }
        if (_animator.Exists())
            _animator.Enabled = true;
        if (_ragdollController.Exists())
            _ragdollController.ResetPositionAndRotation();
        if (_enemy.Exists())
            _enemy.SetActive(false);
        if (!string.IsNullOrEmpty(_enemyId))
            _tokensManager?.RegisterToken(_enemyId, 1);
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
            _animator.Rebind();
            _animator.Update(0f);
        }
    }

    // The player's controller is not published under "Player Data Id" yet, so there is no one to push
    // the body away from; the unit's own position makes the push vertical.
    private Vector3 PlayerPosition(Vector3 unitPosition)
    {
        return unitPosition;
    }
}
