using System.Numerics;
using Implementations.Animations;
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Items;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// The player's automatic aim and fire, a behaviour of the interplay controller fed by the firing-range
/// volume. Enemies entering the range become candidates (and angry); every frame the nearest visible
/// candidate within 15 units is engaged: the body turns to it, and once the aiming animation has
/// reached its aiming moment (plus 300 ms) each shot is asked for by raising the use signal on the
/// player's unit, the next only after the weapon has cleared it. Losing sight of the target switches to
/// the nearest visible candidate within 10 units, or stands down and turns the body back. It all runs on
/// one kept callback a frame (and one per aiming wait) from the controller's enable to its disable, so
/// switching targets allocates nothing.
/// </summary>
[Serializable]
public class PlayerShootingBehaviour : InterplayBehaviour, IControllerBoundBehaviour
{
    public const string AimKey = "Aim";
    public const float AcquisitionRange = 15f;
    public const float RetargetRange = 10f;
    public const int AimingDelayMs = 300;

    private const float TargetHeight = 1f;
    private const float WaitAimTolerance = 2f;
    private const float FireAimTolerance = 4f;
    private const float FastTurnAngle = 5f;
    private const float FastTurnFactor = 4f;

    // Authored.
    protected Unit _unit;
    protected Transform _playerBody;
    protected Transform _initPoint;
    protected float _rotationSpeed = 10f;
    protected List<Unit> _units = new();
    protected AnimationsController _animationsController;
    protected PlayerAnimationMediator _playerAnimationMediator;
    protected LayerMask _layerMask;

    private ItemsManager _itemsManager;
    private AssetsManager _assetsManager;

    private bool _isActive;
    private float _curentRotationSpeed;
    private Unit _interplayObject;
    private bool _isAim;

    // Each engagement and each stand-down has its own number, so an aiming moment of an earlier one is not taken.
    private int _engagement;
    private bool _running;
    private bool _tickQueued;
    private bool _turningBack;
    private ShotPhase _shotPhase;
    private float _shotSnapshot;
    private bool _shotDegenerate;
    private readonly Queue<int> _aimings = new(4);
    private readonly List<Unit> _dropped = new();
    private readonly UseEffectAttribute _useEffect = new();
    // a signal holds nothing of its own, so one serves every unit the range makes angry
    private readonly AngryEffectAttribute _angry = new();
    private Action<ITag, IAttribute> _attributeAdded;
    private Action _aiming;
    private Action _tick;
    private Action _aimed;

    // Where the shot cycle of an engagement stands: waiting to face the target (or for the aiming moment),
    // then waiting for the weapon to clear the use signal.
    private enum ShotPhase { Facing, Firing }

    public PlayerShootingBehaviour()
    {
        _curentRotationSpeed = _rotationSpeed;
    }

    public bool IsActive => _isActive;

    public bool IsAim => _isAim;

    public Unit Target => _isActive ? _interplayObject : null;

    public IReadOnlyList<Unit> Units => _units;

    /// <summary>True while the per-frame check runs (from the controller's enable to its disable).</summary>
    public bool IsRunning => _running;

    public void Construct(ItemsManager itemsManager, AssetsManager assetsManager)
    {
        _itemsManager = itemsManager;
        _assetsManager = assetsManager;
        _attributeAdded ??= OnAttributeAddedHandler;
        _aiming ??= AnimationStart;
        if (_unit.Exists())
        {
            _unit.OnAttributeAdded -= _attributeAdded;
            _unit.OnAttributeAdded += _attributeAdded;
        }
        if (_playerAnimationMediator.Exists())
        {
            _playerAnimationMediator.OnAiming -= _aiming;
            _playerAnimationMediator.OnAiming += _aiming;
        }
        _curentRotationSpeed = _rotationSpeed;
    }

    public void ControllerEnabled(InterplayController controller)
    {
        if (_running)
            return;
        _running = true;
        Acquire();
        // a tick still queued from before a disable in the same frame carries on as this one's
        if (_tickQueued)
            return;
        _tickQueued = true;
        Routines.NextFrame().UnsafeOnCompleted(_tick ??= TickHandler);
    }

    public void ControllerDisabled(InterplayController controller)
    {
        if (!_running)
            return;
        _running = false;
        StandDown();
        CalmAll();
    }

    public override void Interplay(IInterplayObject interplayObject)
    {
        if (interplayObject is not Unit unit)
            return;
        if (!_units.Contains(unit))
            _units.Add(unit);
        unit.AddAttribute<EffectsTag, AngryEffectAttribute>(null, _angry);
    }

    public override void Break(IInterplayObject interplayObject)
    {
        if (interplayObject is not Unit unit)
            return;
        unit.RemoveAttribute<EffectsTag, AngryEffectAttribute>();
        _units.Remove(unit);
    }

    private void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (tag is EffectsTag && attribute is DeathAttribute or HideAttribute)
            CalmAll();
    }

    private void CalmAll()
    {
        for (var i = 0; i < _units.Count; i++)
            if (_units[i].Exists())
                _units[i].RemoveAttribute<EffectsTag, AngryEffectAttribute>();
        _units.Clear();
    }

    private void AnimationStart()
    {
        if (_isAim)
            return;
        // the waits are all 300 ms long, so they end in the order they began
        _aimings.Enqueue(_engagement);
        Routines.Delay(AimingDelayMs).UnsafeOnCompleted(_aimed ??= AimedHandler);
    }

    private void AimedHandler()
    {
        if (_aimings.Count == 0)
            return;
        var engagement = _aimings.Dequeue();
        // an engagement that ended meanwhile is not aimed: the next one waits for its own aiming moment
        if (_isActive && engagement == _engagement)
            _isAim = true;
    }

    // One kept callback a frame while the controller is enabled: the engaged target's turn, shot and
    // check (or the turn back after a stand-down), then the look for a new target.
    private void TickHandler()
    {
        _tickQueued = false;
        if (!_running)
            return;
        if (_isActive)
        {
            TurnToTarget();
            ShotStep();
            if (_isActive)
                CheckTarget();
        }
        else if (_turningBack)
        {
            TurnBack();
        }
        Acquire();
        if (!_running || _tickQueued)
            return;
        _tickQueued = true;
        Routines.NextFrame().UnsafeOnCompleted(_tick);
    }

    private void Acquire()
    {
        var best = AcquisitionRange;
        Unit enemy = null;
        _dropped.Clear();
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (!unit.Exists())
            {
                _dropped.Add(unit);
                continue;
            }
            var distance = DistanceTo(unit);
            if (distance > AcquisitionRange || unit.ContainAttribute<EffectsTag, DeathAttribute>())
                _dropped.Add(unit);
            if (distance < best && InSight(unit))
            {
                enemy = unit;
                best = distance;
            }
        }
        for (var i = 0; i < _dropped.Count; i++)
        {
            if (_dropped[i].Exists())
                Break(_dropped[i]);
            else
                _units.Remove(_dropped[i]);
        }
        _dropped.Clear();

        if (enemy != null && !_isActive)
            Engage(enemy);
    }

    private void Engage(Unit enemy)
    {
        _interplayObject = enemy;
        _isActive = true;
        _turningBack = false;
        ++_engagement;
        if (_animationsController.Exists())
            _animationsController.SetValue(AimKey, true);
        TurnToTarget();
        BeginShot();
        CheckTarget();
    }

    private void TurnToTarget()
    {
        if (!_playerBody.Exists() || !_interplayObject.Exists())
            return;
        var toTarget = Flat(_interplayObject.Transform.Position - _playerBody.Position);
        if (_isAim)
        {
            var forward = Flat(_playerBody.Forward);
            _curentRotationSpeed = IsZero(forward) || IsZero(toTarget) || Angle(forward, toTarget) < FastTurnAngle
                ? FastTurnFactor * _rotationSpeed
                : _rotationSpeed;
        }
        else
        {
            _curentRotationSpeed = _rotationSpeed;
        }
        if (!IsZero(toTarget))
            TurnBody(Rotations.LookRotation(toTarget, Vector3.UnitY));
    }

    // A shot cycle starts by noting how far off the body faces; it waits at least a frame, and longer
    // while that was more than 2 degrees and the aiming moment has not come.
    private void BeginShot()
    {
        _shotSnapshot = AimAngle(out _shotDegenerate);
        _shotPhase = ShotPhase.Facing;
    }

    private void ShotStep()
    {
        if (_shotPhase == ShotPhase.Firing)
        {
            // the weapon clears the signal once it has fired; that sets the rate of fire
            if (FiringPending())
                return;
            BeginShot();
            return;
        }
        if (!_shotDegenerate && _shotSnapshot > WaitAimTolerance && !_isAim)
            return;
        var angle = AimAngle(out var degenerate);
        if (_isAim && (degenerate || angle < FireAimTolerance) && _unit.Exists())
        {
            _unit.AddAttribute<EffectsTag, UseEffectAttribute>(null, _useEffect);
            if (FiringPending())
            {
                _shotPhase = ShotPhase.Firing;
                return;
            }
        }
        BeginShot();
    }

    private bool FiringPending() => _unit.Exists() && _unit.ContainAttribute<EffectsTag, UseEffectAttribute>();

    private void CheckTarget()
    {
        var target = _interplayObject;
        var keep = target.Exists() && InSight(target) && !target.ContainAttribute<EffectsTag, DeathAttribute>()
                   && _units.Contains(target);
        if (keep)
            return;
        if (target.Exists() && target.ContainAttribute<EffectsTag, DeathAttribute>())
            Break(target);
        PickUnit(GetClosestUnit());
    }

    /// <summary>The nearest candidate strictly within 10 units with a clear line of sight, or none.</summary>
    public Unit GetClosestUnit()
    {
        var best = RetargetRange;
        Unit closest = null;
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (!unit.Exists())
                continue;
            var distance = DistanceTo(unit);
            if (distance < best && InSight(unit))
            {
                closest = unit;
                best = distance;
            }
        }
        return closest;
    }

    private void PickUnit(Unit unit)
    {
        if (unit.Exists())
        {
            _interplayObject = unit;
            return;
        }
        StandDown();
        _turningBack = true;
        TurnBack();
    }

    private void StandDown()
    {
        var wasActive = _isActive;
        _isActive = false;
        _isAim = false;
        _interplayObject = null;
        _turningBack = false;
        ++_engagement;
        if (wasActive && _animationsController.Exists())
            _animationsController.SetValue(AimKey, false);
    }

    // After a stand-down the body turns back to the unit's own facing, until the next engagement.
    private void TurnBack()
    {
        if (!_playerBody.Exists() || !_unit.Exists())
            return;
        var forward = Flat(_unit.Transform.Forward);
        if (!IsZero(forward))
            TurnBody(Rotations.LookRotation(forward, Vector3.UnitY));
    }

    private void TurnBody(Quaternion target)
    {
        var fraction = Math.Clamp(_curentRotationSpeed * Time.DeltaTime, 0f, 1f);
        _playerBody.Rotation = Quaternion.Normalize(Quaternion.Slerp(_playerBody.Rotation, target, fraction));
    }

    // The body's facing against the way to the target, both flat; degenerate when either is zero.
    private float AimAngle(out bool degenerate)
    {
        degenerate = true;
        if (!_playerBody.Exists() || !_interplayObject.Exists())
            return 0f;
        var forward = Flat(_playerBody.Forward);
        var toTarget = Flat(_interplayObject.Transform.Position - _playerBody.Position);
        degenerate = IsZero(forward) || IsZero(toTarget);
        return degenerate ? 0f : Angle(forward, toTarget);
    }

    private float DistanceTo(Unit unit)
    {
        var from = _playerBody.Exists() ? _playerBody.Position : _unit.Exists() ? _unit.Transform.Position : Vector3.Zero;
        return Vector3.Distance(from, unit.Transform.Position);
    }

    // A clear segment from the init point to the unit's position raised by 1 unit.
    private bool InSight(Unit unit)
    {
        var from = _initPoint.Exists() ? _initPoint.Position : _playerBody.Exists() ? _playerBody.Position : Vector3.Zero;
        var to = unit.Transform.Position + new Vector3(0f, TargetHeight, 0f);
        return !Physics.Linecast(from, to, _layerMask.Value);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    private static float Angle(Vector3 a, Vector3 b)
    {
        var cos = Vector3.Dot(a, b) / MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
    }
}
