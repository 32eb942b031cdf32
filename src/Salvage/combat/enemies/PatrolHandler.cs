using System.Numerics;
using Implementations.Animations;
using Implementations.Audio;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// An enemy's life outside a fight. Given its spawn point's patrol points it appears (the hide-key
/// animation, facing point 0, standing still); once the appearing animation is over it wanders to random
/// floor points around point 1, pausing at each, and walks back to point 0 to start over whenever its
/// anger ends. Far from point 1 it moves at half speed.
/// </summary>
public class PatrolHandler : AttributeHandler
{
    private const int SettleMilliseconds = 1000;

    // Authored.
    protected float _deleyWithPoint;
    protected AnimationsController _animationsController;
    protected NavigationAgentComponent _navMeshAgent;
    protected Transform _body;
    protected List<Collider> _colliders;
    protected float _speed;
    protected float _speedSlowness;
    protected float _patrolZoneRadius;
    protected float _speedCrawlon;

    private PatrolPointsAttribute _patrolPointsAttribute;
    private MovePointAttribute _movePointAttribute;
    private HideAnimationKeyAttribute _hideAnimationKeyAttribute;
    private MoveSpeedAttribute _moveSpeedAttribute;

    // Each start of the loop (appearing included) ends the loops before it, so one runs at a time.
    private int _patrolRun;
    private readonly Action<IAttribute> _patrolPointsChanged;
    private readonly Action<ITag, IAttribute> _attributeRemoved;
    private readonly Stack<PatrolLoop> _spareLoops = new(2);

    public PatrolHandler()
    {
        _deleyWithPoint = 1f;
        _colliders = new List<Collider>();
        _speed = 2f;
        _speedSlowness = 5f;
        _patrolZoneRadius = 3f;
        _speedCrawlon = 0.2f;
        _patrolPointsChanged = PatrolPointsChangedHandler;
        _attributeRemoved = AttributeRemovedHandler;
        // one loop runs at a time but for the moment a new one replaces it
        _spareLoops.Push(new PatrolLoop(this));
    }

    public float PatrolZoneRadius => _patrolZoneRadius;

    /// <summary>The appearing animation is over: the agent goes back on the floor and the patrol begins.</summary>
    public void StartPatrol()
    {
        if (_navMeshAgent.Exists() && !IsDead())
            _navMeshAgent.Enabled = true;
        Patrol();
    }

    /// <summary>Starts the wandering loop (ending the one before); it ends when the unit is angry or stopped.</summary>
    public void Patrol()
    {
        var loop = _spareLoops.Count > 0 ? _spareLoops.Pop() : new PatrolLoop(this);
        loop.Run = ++_patrolRun;
        loop.Next();
    }

    // One pass of the loop up to its first wait: false when the loop is over.
    private bool PickTarget(int run)
    {
        var points = _patrolPointsAttribute?.Value;
        if (!_isActive || run != _patrolRun || points == null || points.Length < 2 || !points[1].Exists()
            || _movePointAttribute == null)
            return false;
        // The chase owns the move point while the enemy is angry; the end of the anger starts a new patrol.
        if (_attributable.ContainAttribute<EffectsTag, AngryEffectAttribute>())
            return false;
        if (_moveSpeedAttribute != null)
            _moveSpeedAttribute.SetValue(_moveSpeedAttribute.MaxValue * 0.5f);
        var target = points[1].Position + RandomInUnitSphere() * _patrolZoneRadius;
        // Nowhere to stand near the target: this step is skipped and the enemy waits where it is.
        var surface = NavigationSystem.Find()?.Surface;
        if (surface != null && surface.SamplePosition(target, _patrolZoneRadius, out var onFloor))
            _movePointAttribute.SetValue(onFloor);
        return true;
    }

    /// <summary>
    /// One run of the wandering loop, stepped by its kept callback through its waits (settle, arrive,
    /// pause) and kept for the next run when it ends: the end of every anger starts a patrol, and a
    /// routine started each time would be garbage each time. A run that a newer one replaced ends at its
    /// next step.
    /// </summary>
    private sealed class PatrolLoop
    {
        private enum Stage { Pick, Settled, Arrived }

        private readonly PatrolHandler _handler;
        private readonly Action _step;
        // a replaced run stops waiting for the arrival at once, so replaced runs do not pile up while a
        // chase keeps the enemy from ever arriving
        private readonly Func<bool> _arrivedOrReplaced;
        private Stage _stage;
        public int Run;

        public PatrolLoop(PatrolHandler handler)
        {
            _handler = handler;
            _step = Next;
            _arrivedOrReplaced = ArrivedOrReplaced;
        }

        private bool ArrivedOrReplaced() => Run != _handler._patrolRun || _handler.ArrivedOrStopped();

        public void Next()
        {
            while (true)
            {
                switch (_stage)
                {
                    case Stage.Pick:
                        if (!_handler.PickTarget(Run))
                        {
                            End();
                            return;
                        }
                        _stage = Stage.Settled;
                        Routines.Delay(SettleMilliseconds).UnsafeOnCompleted(_step);
                        return;
                    case Stage.Settled:
                        _stage = Stage.Arrived;
                        var arrived = Routines.WaitUntil(_arrivedOrReplaced);
                        if (arrived.IsCompleted)
                            continue;
                        arrived.UnsafeOnCompleted(_step);
                        return;
                    default:
                        if (!_handler._isActive || Run != _handler._patrolRun)
                        {
                            End();
                            return;
                        }
                        _stage = Stage.Pick;
                        var pause = Routines.Delay((int)(_handler._deleyWithPoint * 1000f));
                        if (pause.IsCompleted)
                            continue;
                        pause.UnsafeOnCompleted(_step);
                        return;
                }
            }
        }

        private void End()
        {
            _stage = Stage.Pick;
            _handler._spareLoops.Push(this);
        }
    }

    /// <summary>Stops: no new patrol targets, and the enemy stands where it is.</summary>
    public override void Deactivate()
    {
        base.Deactivate();
        _movePointAttribute?.SetValue(Transform.Position);
    }

    protected override void OnEnable()
    {
        _patrolPointsAttribute ??= FindAttribute<PatrolPointsAttribute>(new DynamicsTag());
        _movePointAttribute ??= FindAttribute<MovePointAttribute>(new DynamicsTag());
        _hideAnimationKeyAttribute ??= FindAttribute<HideAnimationKeyAttribute>(new DynamicsTag());
        _moveSpeedAttribute ??= FindAttribute<MoveSpeedAttribute>(new CharactersTag());
        if (_patrolPointsAttribute != null)
        {
            _patrolPointsAttribute.OnChanged -= _patrolPointsChanged;
            _patrolPointsAttribute.OnChanged += _patrolPointsChanged;
        }
        if (_attributable != null)
        {
            _attributable.OnAttributeRemoved -= _attributeRemoved;
            _attributable.OnAttributeRemoved += _attributeRemoved;
        }
    }

    protected override void OnDisable()
    {
        _patrolRun++;
        if (_patrolPointsAttribute != null)
            _patrolPointsAttribute.OnChanged -= _patrolPointsChanged;
        if (_attributable != null)
            _attributable.OnAttributeRemoved -= _attributeRemoved;
    }

    // Whether active or not: away from the patrol zone the enemy slows to half its speed.
    protected override void LateUpdate()
    {
        var points = _patrolPointsAttribute?.Value;
        if (_moveSpeedAttribute == null || points == null || points.Length < 2 || !points[1].Exists())
            return;
        var distance = Vector3.Distance(points[1].Position, Transform.Position);
        var max = _moveSpeedAttribute.MaxValue;
        _moveSpeedAttribute.SetValue(distance >= _speedSlowness ? max * 0.5f : max);
    }

    // Appearing: the spawn's hide-key animation, facing the first patrol point, off the floor until it is over.
    private void PatrolPointsChangedHandler(IAttribute attribute)
    {
        _patrolRun++;
        if (_navMeshAgent.Exists())
            _navMeshAgent.Enabled = false;
        var key = _hideAnimationKeyAttribute?.Value;
        if (!string.IsNullOrEmpty(key) && _animationsController.Exists())
            _animationsController.SetTrigger(key);
        var points = _patrolPointsAttribute.Value;
        if (_body.Exists() && points != null && points.Length > 0 && points[0].Exists())
        {
            var offset = points[0].Position - _body.Position;
            offset.Y = 0f;
            if (offset.LengthSquared() > 0f)
                _body.Rotation = Rotations.LookRotation(Vector3.Normalize(offset), Vector3.UnitY);
        }
    }

    private void AttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (tag is not EffectsTag || attribute is not AngryEffectAttribute || IsDead())
            return;
        var points = _patrolPointsAttribute?.Value;
        if (points == null || points.Length == 0 || !points[0].Exists())
            return;
        _movePointAttribute?.SetValue(points[0].Position);
        _isActive = true;
        Patrol();
    }

    private bool ArrivedOrStopped()
    {
        return !_isActive || !_attributable.ContainAttribute<EffectsTag, MoveEffectAttribute>();
    }

    private bool IsDead()
    {
        return _attributable != null && _attributable.ContainAttribute<EffectsTag, DeathAttribute>();
    }

    private static Vector3 RandomInUnitSphere()
    {
        var random = SharedRandom.Instance;
        while (true)
        {
            var point = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f,
                (float)random.NextDouble() * 2f - 1f);
            if (point.LengthSquared() <= 1f)
                return point;
        }
    }
}
