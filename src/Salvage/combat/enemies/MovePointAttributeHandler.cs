using System.Numerics;
using Implementations.Animations;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Walks an enemy's navigation agent to its move point: every change of the point re-targets the agent
/// (at the unit's move speed, "IsRun" on, the move signal raised); closer than the stop distance the
/// unit has arrived (signal cleared, "IsRun" off).
/// </summary>
public class MovePointAttributeHandler : AttributeHandler
{
    public const string RunKey = "IsRun";
    private static readonly int RunId = Animator.ParameterId(RunKey);

    // Authored.
    protected NavigationAgentComponent _navMeshAgent;
    protected AnimationsController _animationsController;
    protected float _stopDistance;

    private MovePointAttribute _movePointAttribute;
    private MoveSpeedAttribute _moveSpeedAttribute;
    private readonly MoveEffectAttribute _moveEffect = new();
    private bool _isWaiting;
    private readonly Action<IAttribute> _movePointChanged;
    private readonly Action<float> _moveSpeedChanged;
    private readonly Action _surfaceWait;

    public MovePointAttributeHandler()
    {
        _stopDistance = 0.5f;
        _movePointChanged = MovePointChangedHandler;
        _moveSpeedChanged = MoveSpeedChangedHandler;
        _surfaceWait = SurfaceWaitHandler;
    }

    public float StopDistance => _stopDistance;

    public MovePointAttribute MovePointAttribute => _movePointAttribute;

    public override void Activate()
    {
        base.Activate();
        Move().Forget();
    }

    /// <summary>Stops taking new targets and the run animation; the agent keeps the path it has.</summary>
    public override void Deactivate()
    {
        base.Deactivate();
        if (_animationsController.Exists())
            _animationsController.SetValue(RunId, false);
    }

    /// <summary>
    /// Heads for the move point unless already there; an agent that is off the floor (switched off while
    /// the unit appears or attacks) is waited for. Finishes at once when the agent can go straight away.
    /// </summary>
    public Task Move()
    {
        if (_movePointAttribute == null || !_navMeshAgent.Exists() || Arrived())
            return Task.CompletedTask;
        if (!_isActive)
            return Task.CompletedTask;
        if (!_navMeshAgent.IsOnSurface)
            return _isWaiting ? Task.CompletedTask : MoveWhenOnSurface();
        Go();
        return Task.CompletedTask;
    }

    protected override void OnEnable()
    {
        _movePointAttribute ??= FindAttribute<MovePointAttribute>(new DynamicsTag());
        _moveSpeedAttribute ??= FindAttribute<MoveSpeedAttribute>(new CharactersTag());
        if (_movePointAttribute != null)
        {
            _movePointAttribute.OnChanged -= _movePointChanged;
            _movePointAttribute.OnChanged += _movePointChanged;
        }
        if (_moveSpeedAttribute != null)
        {
            _moveSpeedAttribute.OnValueChanged -= _moveSpeedChanged;
            _moveSpeedAttribute.OnValueChanged += _moveSpeedChanged;
        }
    }

    protected override void OnDisable()
    {
        if (_movePointAttribute != null)
            _movePointAttribute.OnChanged -= _movePointChanged;
        if (_moveSpeedAttribute != null)
            _moveSpeedAttribute.OnValueChanged -= _moveSpeedChanged;
    }

    // Whether active or not: an agent that got there stops running.
    protected override void LateUpdate()
    {
        if (_movePointAttribute == null || !_navMeshAgent.Exists() || !Arrived())
            return;
        if (_attributable.ContainAttribute<EffectsTag, MoveEffectAttribute>())
            _attributable.RemoveAttribute<EffectsTag, MoveEffectAttribute>();
        if (_animationsController.Exists())
            _animationsController.SetValue(RunId, false);
    }

    private bool Arrived()
    {
        return Vector3.Distance(_navMeshAgent.Transform.Position, _movePointAttribute.Value) <= _stopDistance;
    }

    // One wait at a time: the chase moves the point every frame, and the wait takes the latest point.
    // It runs on a kept callback: attacking enemies are off the floor, and every end of an anger or a
    // patrol step while attacking would otherwise start a routine.
    private Task MoveWhenOnSurface()
    {
        _isWaiting = true;
        SurfaceWaitHandler();
        return Task.CompletedTask;
    }

    private void SurfaceWaitHandler()
    {
        if (_isActive && _navMeshAgent.Exists() && !_navMeshAgent.IsOnSurface)
        {
            Routines.NextFrame().UnsafeOnCompleted(_surfaceWait);
            return;
        }
        _isWaiting = false;
        if (_navMeshAgent.Exists() && _isActive && _navMeshAgent.IsOnSurface && !Arrived())
            Go();
    }

    private void Go()
    {
        if (_moveSpeedAttribute != null)
            _navMeshAgent.Speed = _moveSpeedAttribute.Value;
        _navMeshAgent.SetDestination(_movePointAttribute.Value);
        if (_animationsController.Exists())
            _animationsController.SetValue(RunId, true);
        if (!_attributable.ContainAttribute<EffectsTag, MoveEffectAttribute>())
            _attributable.AddAttribute<EffectsTag, MoveEffectAttribute>(null, _moveEffect);
    }

    private void MovePointChangedHandler(IAttribute attribute)
    {
        Move().Forget();
    }

    // Patrol and chase change the speed on the way; the agent walks at the new one at once.
    private void MoveSpeedChangedHandler(float speed)
    {
        if (_navMeshAgent.Exists())
            _navMeshAgent.Speed = speed;
    }
}
