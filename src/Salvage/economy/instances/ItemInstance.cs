using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Interplay;
using Salvage.Platform;

namespace Implementations.Items;

/// <summary>
/// The live, visible form of an item amount in the world: a pooled object that is dropped along an arc
/// onto the floor, flown along an arc to another object (traded), made to chase a receiver, or shrunk
/// away after a delay. While it flies its body is kinematic and follows the tween; when a drop ends it
/// falls under physics and its pickup collider becomes a trigger.
/// </summary>
public class ItemInstance : AttributableSceneInstance, ICollisionEnterHandler, IInterplayObject
{
    // Below this height an instance has fallen out of the level.
    private const float LostHeight = -2f;
    private const float ReachedSquaredDistance = 0.5f;
    private const float ShrinkSeconds = 0.25f;
    private const float TiltSeconds = 0.1f;
    private const float TiltDegrees = 45f;
    private const int DropPathResolution = 10;
    private const int TradePathResolution = ItemArcs.PointCount - 1;

    // Authored.
    protected Rigidbody _rigidbody;
    protected Collider _collider;
    protected LayerMask _collisionMask;
    protected Transform _itemContainer;
    protected float _disableTime;
    protected float _height;
    protected Vector2 _distance;
    protected float _fallTime;
    protected float _fallForce;
    protected float _followSpeed;
    protected float _followAcceleration;
    protected float _moveSpeed;
    protected float _rotationSpeed;
    protected float _flyHeight;
    protected AnimationCurve _ease;

    private ItemsManager _itemsManager;
    private CancellationTokenSource _cancellationSource;
    private Transform _itemReceiverTransform;
    private Tween _lastTween;
    private Tween _tradeTween;
    private Tween _spinTween;
    private float _acceleration;
    private string _requestId;
    private bool _isDropping;
    private readonly CatmullRomPath _path;
    private Vector3 _fromTarget;
    private Transform _toTarget;
    private readonly Vector3[] _points = new Vector3[ItemArcs.PointCount];

    public ItemInstance()
    {
        _followAcceleration = 2f;
        _path = new CatmullRomPath(new Vector3[2], TradePathResolution);
    }

    public string Id { get; private set; }

    public int Amount { get; private set; }

    public ItemsManager ItemsManager => _itemsManager;

    public bool IsDropping => _isDropping;

    public bool IsTrading => _toTarget != null;

    /// <summary>What <see cref="FollowTarget"/> chases; whoever starts the chase sets it first.</summary>
    public Transform ItemReceiverTransform
    {
        get => _itemReceiverTransform;
        set => _itemReceiverTransform = value;
    }

    public string RequestId
    {
        get => _requestId;
        set => _requestId = value;
    }

    public void Initialize(string id, int amount)
    {
        Id = id;
        Amount = amount;
    }

    public void Construct(ItemsManager itemsManager)
    {
        _itemsManager = itemsManager;
    }

    /// <summary>Throws the instance onto the floor around where it is.</summary>
    public void Drop()
    {
        Drop(Transform.Position + RandomScatter());
    }

    /// <summary>Throws the instance along an arc onto the floor around a point; it lands under physics.</summary>
    public void Drop(Vector3 targetPosition)
    {
        var target = targetPosition + RandomScatter();
        _isDropping = true;
        var start = _rigidbody.Exists() ? _rigidbody.Position : Transform.Position;
        ItemArcs.Fill(_points, start, target, _height);
        _lastTween = Tweens.Sequence()
            .Append(Transform.PathTo(_points, _fallTime, DropPathResolution).SetEase(Ease.Linear))
            .SetEase(Ease.Linear)
            .OnComplete(OnDropEnded);
    }

    /// <summary>Flies the instance from one object to another; the flight bends toward the target as it moves.</summary>
    public void Trade(Transform from, Transform to, Action onArrived)
    {
        _fromTarget = from.Position;
        _toTarget = to;
        if (_rigidbody.Exists())
            _rigidbody.IsKinematic = true;
        if (_collider.Exists())
        {
            _collider.Enabled = false;
            _collider.IsTrigger = false;
        }
        Fly(_fromTarget, to.Position, () =>
        {
            _toTarget = null;
            _spinTween.Kill();
            onArrived?.Invoke();
        });
    }

    /// <summary>Flies the instance between two fixed points; its body and collider are left as they are.</summary>
    public void Trade(Vector3 from, Vector3 to, Action<ItemInstance> onArrived)
    {
        Fly(from, to, () =>
        {
            _spinTween.Kill();
            onArrived?.Invoke(this);
        });
    }

    /// <summary>Chases <see cref="ItemReceiverTransform"/>, speeding up, until it is within reach; a disable ends it without the callback.</summary>
    public async Task FollowTarget(Action targetReachedCallback)
    {
        var cancellation = _cancellationSource?.Token ?? new CancellationToken(true);
        _acceleration = 1f;
        while (true)
        {
            if (cancellation.IsCancellationRequested || !_itemReceiverTransform.Exists())
            {
                _itemReceiverTransform = null;
                return;
            }
            var target = _itemReceiverTransform.Position;
            var position = Transform.Position;
            if (Vector3.DistanceSquared(position, target) <= ReachedSquaredDistance)
                break;
            var deltaTime = Time.DeltaTime;
            _acceleration += deltaTime * _followAcceleration;
            Transform.Position = MoveTowards(position, target, _followSpeed * _acceleration * deltaTime);
            await Routines.NextFrame();
        }
        targetReachedCallback?.Invoke();
    }

    /// <summary>After the authored delay, shrinks the instance away and releases it; a disable meanwhile ends it quietly.</summary>
    public async Task DestroyDelayed()
    {
        var cancellation = _cancellationSource?.Token ?? new CancellationToken(true);
        try
        {
            await Routines.Delay((int)(_disableTime * 1000f), cancellation);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        _lastTween = Tweens.Sequence()
            .Append(Transform.ScaleTo(0f, ShrinkSeconds).SetEase(Ease.InQuart))
            .OnComplete(OnShrunk);
    }

    public override void Release()
    {
        _isDropping = false;
        _requestId = string.Empty;
        _itemReceiverTransform = null;
        if (_rigidbody.Exists())
            _rigidbody.IsKinematic = true;
        if (_collider.Exists())
        {
            _collider.Enabled = false;
            _collider.IsTrigger = false;
        }
        _lastTween.Kill();
        // A pooled instance must not go on flying toward its last target.
        _toTarget = null;
        _tradeTween.Kill();
        _spinTween.Kill();
        base.Release();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!_isDropping || collision.SceneObject == null || !_collisionMask.Contains(collision.SceneObject.Layer))
            return;
        _lastTween.Kill();
        _isDropping = false;
        if (_collider.Exists())
            _collider.Enabled = true;
        Fall();
    }

    // A template cannot switch a component off, so a new instance puts its parts the way a release
    // leaves them: one fresh from the catalogue and one from the pool start alike.
    protected override void Awake()
    {
        if (_rigidbody.Exists())
            _rigidbody.IsKinematic = true;
        if (_collider.Exists())
        {
            _collider.Enabled = false;
            _collider.IsTrigger = false;
        }
    }

    protected override void OnEnable()
    {
        _cancellationSource = new CancellationTokenSource();
    }

    protected override void OnDisable()
    {
        Release();
        _cancellationSource?.Cancel();
    }

    protected override void Update()
    {
        if (_toTarget != null && _toTarget.Exists())
        {
            ItemArcs.Fill(_points, _fromTarget, _toTarget.Position, _height);
            _path.SetPoints(_points);
        }
        if (Transform.Position.Y < LostHeight)
            SceneObject.SetActive(false);
    }

    private void Fly(Vector3 from, Vector3 to, Action onEnd)
    {
        ItemArcs.Fill(_points, from, to, _flyHeight);
        _path.SetPoints(_points);
        _path.Resolution = TradePathResolution;

        _spinTween.Kill();
        _tradeTween.Kill();
        if (_itemContainer.Exists())
            _spinTween = _itemContainer.RotateBy(new Vector3(0f, 360f, 0f), _rotationSpeed)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Restart);

        var flight = Tweens.Sequence().Append(Transform.FollowPath(_path, _moveSpeed).SetEase(Ease.Linear));
        if (_itemContainer.Exists())
            flight.Join(_itemContainer.LocalRotateTo(new Vector3(TiltDegrees, 0f, 0f), TiltSeconds));
        if (_ease != null)
            flight.SetEase(_ease);
        _tradeTween = flight.OnComplete(onEnd);
    }

    private void OnDropEnded()
    {
        _isDropping = false;
        if (_collider.Exists())
        {
            _collider.Enabled = true;
            _collider.IsTrigger = true;
        }
        Fall();
    }

    private void OnShrunk()
    {
        Transform.LocalScale = Vector3.One;
        Release();
    }

    // Hands the instance to physics with a push down so it settles quickly.
    private void Fall()
    {
        if (!_rigidbody.Exists())
            return;
        _rigidbody.IsKinematic = false;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.AddForce(new Vector3(0f, -_fallForce, 0f));
    }

    private Vector3 RandomScatter()
    {
        var direction = ItemArcs.Normalized(RandomInUnitCircle());
        var min = _distance.X;
        var max = _distance.Y;
        var radius = min + (float)GameRandom.Shared.NextDouble() * (max - min);
        return direction * radius;
    }

    private static Vector3 RandomInUnitCircle()
    {
        var angle = GameRandom.Shared.NextDouble() * Math.PI * 2.0;
        var radius = Math.Sqrt(GameRandom.Shared.NextDouble());
        return new Vector3((float)(Math.Cos(angle) * radius), 0f, (float)(Math.Sin(angle) * radius));
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var toTarget = target - current;
        var distance = toTarget.Length();
        if (distance <= maxStep || distance == 0f)
            return target;
        return current + toTarget / distance * maxStep;
    }
}
