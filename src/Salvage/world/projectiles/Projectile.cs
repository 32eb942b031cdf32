using System.Numerics;
using Implementations.Assets;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// A shot in flight: flies in a straight line to its target point at its speed and damages the first hit
/// zone it touches; anything else it touches stops it with an impact effect. It never stops on the
/// colliders of whoever fired it. Handed back to the asset service when it lands or is switched off.
/// The flight advances by the physics step's own time, so its speed does not depend on how many steps
/// fall in a frame.
/// </summary>
public class Projectile : AttributableComponent, IAssetInstance, ITriggerEnterHandler
{
    private const float ArrivalDistance = 0.01f;

    // Authored: the impact effect, a template whose root carries an ImpactEffect.
    protected SceneObject _otherParticle;
    protected bool _autoRealise;

    private MoveSpeedAttribute _moveSpeedAttribute;
    private Transform _transform;
    private float _moveSpeed;
    private bool _isMove;
    private Vector3 _targetPosition;
    private Vector3 _startPosition;
    private bool _isReleased;
    private DamageAttribute _damageAttribute;
    private string _guid;

    private AssetsManager _assetsManager;
    private ObjectInstantiateContract<ImpactEffect> _impactContract;
    // Colliders under this transform belong to the shooter and never stop the flight.
    private Transform _shooter;
    private readonly List<TrailRenderer> _trails = new(1);
    private readonly Action _flightStep;
    private float _moveTime, _flightTime;
    private bool _stepQueued;

    public Projectile()
    {
        _autoRealise = true;
        _flightStep = FlightStep;
    }

    public event Action<IAssetInstance> OnReleased;

    public string AssetGUID
    {
        get => _guid;
        set => _guid = value;
    }

    public SceneObject AssetObject => SceneObject;

    public bool IsMove => _isMove;

    public Vector3 TargetPosition => _targetPosition;

    public Transform Shooter => _shooter;

    public void Construct(AssetsManager assetsManager)
    {
        _assetsManager = assetsManager;
    }

    /// <summary>Whoever fires the projectile: its own colliders are passed through.</summary>
    public void SetShooter(Transform shooter)
    {
        _shooter = shooter;
    }

    public void NoAutoRealese()
    {
        _autoRealise = false;
    }

    public void Release()
    {
        if (_isReleased || !_autoRealise)
            return;
        _isReleased = true;
        OnReleased?.Invoke(this);
    }

    /// <summary>Starts a flight to the point; the projectile switches itself off when it arrives.</summary>
    public void MoveTo(Vector3 position)
    {
        Fly(position);
    }

    protected override void Awake()
    {
        _transform = Transform;
        SceneObject.GetComponentsInChildren(_trails, includeInactive: true);
    }

    protected override void OnEnable()
    {
        _isReleased = false;
        _damageAttribute ??= GetAttribute<StaticsTag, DamageAttribute>();
    }

    protected override void OnDisable()
    {
        _isMove = false;
        Release();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!_isMove || !other.Exists() || IsShooters(other))
            return;
        var point = ContactPoint(other);
        _isMove = false;
        var receiver = other.GetComponent<DamageReceiver>();
        if (receiver != null)
            receiver.ReceiveDamage(_damageAttribute?.Value ?? 0f, point);
        else
            Impact(point);
        SceneObject.SetActive(false);
    }

    // The flight is stepped by one kept callback queued for each physics step, not a routine per shot:
    // a shot fired costs nothing to collect. A relaunch while a step is queued lets that step carry on
    // with the new flight.
    private void Fly(Vector3 target)
    {
        _isMove = true;
        _moveSpeedAttribute ??= GetAttribute<StaticsTag, MoveSpeedAttribute>();
        var start = _transform.Position;
        _startPosition = start;
        _targetPosition = target;
        _moveSpeed = _moveSpeedAttribute != null && _moveSpeedAttribute.Value > 0f ? _moveSpeedAttribute.Value : 1f;
        _moveTime = Vector3.Distance(start, target) / _moveSpeed;
        _flightTime = 0f;
        if (target != start)
            _transform.LookAt(target);
        // a pooled projectile jumped back to the muzzle: its trail starts again here
        for (var i = 0; i < _trails.Count; i++)
            _trails[i].Clear();
        Advance();
    }

    private void FlightStep()
    {
        _stepQueued = false;
        Advance();
    }

    private void Advance()
    {
        if (!this.Exists())
            return;
        if (_isMove && Vector3.Distance(_transform.Position, _targetPosition) > ArrivalDistance)
        {
            var progress = _moveTime > 0f ? Math.Clamp(_flightTime / _moveTime, 0f, 1f) : 1f;
            _transform.Position = _startPosition + progress * (_targetPosition - _startPosition);
            _flightTime += Time.FixedDeltaTime;
            if (!_stepQueued)
            {
                _stepQueued = true;
                Routines.NextFixedStep().UnsafeOnCompleted(_flightStep);
            }
            return;
        }
        _isMove = false;
        SceneObject.SetActive(false);
    }

    // Overlaps are reported a step or two after the shapes meet, when the projectile is already inside:
    // the contact is where its line of flight enters the collider, else the collider's point nearest to it.
    private Vector3 ContactPoint(Collider other)
    {
        var flight = _targetPosition - _startPosition;
        if (flight.LengthSquared() > 1e-8f && other.Raycast(_startPosition, flight, out var hit, flight.Length() + 1f))
            return hit.Point;
        return other.ClosestPoint(_transform.Position);
    }

    private bool IsShooters(Collider other)
    {
        return _shooter.Exists() && other.Transform.IsChildOf(_shooter);
    }

    private void Impact(Vector3 point)
    {
        if (!_otherParticle.Exists() || _assetsManager == null)
            return;
        if (_impactContract == null)
        {
            var effect = _otherParticle.GetComponent<ImpactEffect>();
            if (effect == null)
            {
                Log.Error($"{SceneObject.Name}: its impact effect \"{_otherParticle.Name}\" has no ImpactEffect at its root");
                _otherParticle = null;
                return;
            }
            _impactContract = new ObjectInstantiateContract<ImpactEffect>(effect);
        }
        if (_assetsManager.TryGetPooled<ImpactEffect>(_impactContract, null, out var pooled))
        {
            if (pooled.Exists())
                pooled.Show(point);
            return;
        }
        SpawnImpact(_impactContract, point).Forget();
    }

    private async Task SpawnImpact(ObjectInstantiateContract<ImpactEffect> contract, Vector3 point)
    {
        var effect = await _assetsManager.GetAsset<ImpactEffect>(contract);
        if (effect.Exists())
            effect.Show(point);
    }
}
