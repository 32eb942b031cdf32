using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A ribbon behind a moving object (a projectile's streak): the object's position is sampled after
/// the updates whenever it has moved <see cref="MinVertexDistance"/>, each point lives <see cref="Time"/>
/// seconds of scaled time, and the back end draws a strip through the points and the object's current
/// position, facing the camera, its width and colour changing with the points' age. The points live in a
/// ring of <see cref="MaxPoints"/> made once; when it is full the oldest point gives way.
/// </summary>
public sealed class TrailRenderer : Component, IRegistryMember
{
    public const int DefaultMaxPoints = 64;

    private TrailPoint[] _points = new TrailPoint[DefaultMaxPoints];
    private int _first, _count;
    private Vector3 _lastLaid;
    private bool _hasLaid;

    int IRegistryMember.RegistrySlot { get; set; } = -1;

    /// <summary>How long a point lives, seconds.</summary>
    public float Time { get; set; } = 0.3f;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; }

    /// <summary>Width factor over a point's life (time 0..1); null blends from start to end width.</summary>
    public AnimationCurve WidthOverTime { get; set; }

    /// <summary>Colour over a point's life (time 0..1).</summary>
    public ColorGradient ColorOverTime { get; set; } = new(Color.White, Color.White.WithAlpha(0f));

    /// <summary>The least distance between two points, units.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Lay new points; when off, the points out still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Size of the point ring; changing it clears the trail on its next sample.</summary>
    public int MaxPoints { get; set; } = DefaultMaxPoints;

    public int PointCount => _count;

    /// <summary>The points oldest first.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail has {_count} points");
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>0 for a point laid now, 1 for one at the end of its life.</summary>
    public float NormalizedAge(float laidAt)
    {
        var life = MathF.Max(Time, 1e-4f);
        return Math.Clamp((Platform.Time.CurrentTime - laidAt) / life, 0f, 1f);
    }

    public float WidthAt(float normalizedAge)
    {
        var curve = WidthOverTime;
        return curve != null
            ? StartWidth * curve.Evaluate(normalizedAge)
            : StartWidth + (EndWidth - StartWidth) * normalizedAge;
    }

    public Color ColorAt(float normalizedAge) => ColorOverTime?.Evaluate(normalizedAge) ?? Color.White;

    /// <summary>Forgets every point (a pooled projectile fired again must not draw a streak from where it was).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _hasLaid = false;
    }

    protected internal override void OnEnable()
    {
        Clear();
        RenderRegistry.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Remove(this);

    protected internal override void LateUpdate()
    {
        var size = Math.Max(2, MaxPoints);
        if (size != _points.Length)
        {
            _points = new TrailPoint[size];
            Clear();
        }
        var now = Platform.Time.CurrentTime;
        var life = MathF.Max(Time, 1e-4f);
        while (_count > 0 && now - _points[_first].Time >= life)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var position = Transform.Position;
        // measured from the last point laid even once it has faded, so an object standing still lays nothing
        if (_hasLaid && Vector3.DistanceSquared(_lastLaid, position) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        _points[(_first + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
        _lastLaid = position;
        _hasLaid = true;
    }
}
