using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A uniform Catmull-Rom curve through 3-D control points. It passes through every control point;
/// the ends are continued by mirroring the neighbouring point so the curve starts and stops
/// heading along its first and last chord. <see cref="Evaluate"/> moves along the curve at even
/// speed, measured on <see cref="Resolution"/> straight pieces per segment.
/// The points may be replaced at any time (a flight re-aimed at a moving target); the length table
/// is rebuilt lazily, into the same arrays while the point count does not grow.
/// </summary>
public sealed class CatmullRomPath
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _count;
    private int _resolution;
    private float[] _lengths = Array.Empty<float>();
    private bool _dirty = true;

    public CatmullRomPath(int resolution = 10)
    {
        Resolution = resolution;
    }

    public CatmullRomPath(ReadOnlySpan<Vector3> points, int resolution = 10) : this(resolution)
    {
        SetPoints(points);
    }

    /// <summary>Straight pieces per segment used to measure the curve; at least 1.</summary>
    public int Resolution
    {
        get => _resolution;
        set
        {
            int clamped = value < 1 ? 1 : value;
            if (clamped == _resolution) return;
            _resolution = clamped;
            _dirty = true;
        }
    }

    public int PointCount => _count;

    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    public void SetPoint(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = point;
        _dirty = true;
    }

    /// <summary>Moves the last control point: the end of the path follows a moving target.</summary>
    public void SetEnd(Vector3 point)
    {
        if (_count == 0) throw new InvalidOperationException("The path has no points.");
        SetPoint(_count - 1, point);
    }

    public Vector3 Start => _count == 0 ? Vector3.Zero : _points[0];
    public Vector3 End => _count == 0 ? Vector3.Zero : _points[_count - 1];

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (_points.Length < points.Length) _points = new Vector3[points.Length];
        points.CopyTo(_points);
        _count = points.Length;
        _dirty = true;
    }

    internal void CopyFrom(CatmullRomPath other)
    {
        SetPoints(new ReadOnlySpan<Vector3>(other._points, 0, other._count));
        Resolution = other._resolution;
    }

    /// <summary>Length of the curve as measured on its resolution.</summary>
    public float Length
    {
        get
        {
            Rebuild();
            return _lengths.Length == 0 || _count < 2 ? 0f : _lengths[SampleCount - 1];
        }
    }

    /// <summary>The point at a fraction 0..1 of the curve's length.</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (_count == 0) return Vector3.Zero;
        if (_count == 1) return _points[0];
        if (fraction <= 0f) return _points[0];
        if (fraction >= 1f) return _points[_count - 1];

        Rebuild();
        int samples = SampleCount;
        float total = _lengths[samples - 1];
        if (total <= 0f) return _points[0];
        float target = fraction * total;

        // First sample at or beyond the target length.
        int low = 1;
        int high = samples - 1;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (_lengths[mid] < target) low = mid + 1;
            else high = mid;
        }
        float before = _lengths[low - 1];
        float piece = _lengths[low] - before;
        float within = piece > 0f ? (target - before) / piece : 0f;
        float parameter = (low - 1 + within) / _resolution;
        return EvaluateParameter(parameter);
    }

    /// <summary>The point at a curve parameter: segment index plus the fraction through it.</summary>
    public Vector3 EvaluateParameter(float parameter)
    {
        if (_count == 0) return Vector3.Zero;
        if (_count == 1) return _points[0];
        int segments = _count - 1;
        if (parameter <= 0f) return _points[0];
        if (parameter >= segments) return _points[_count - 1];
        int segment = (int)parameter;
        float t = parameter - segment;
        return Segment(segment, t);
    }

    private int SampleCount => (_count - 1) * _resolution + 1;

    private Vector3 Segment(int segment, float t)
    {
        Vector3 p1 = _points[segment];
        Vector3 p2 = _points[segment + 1];
        Vector3 p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
        Vector3 p3 = segment + 2 < _count ? _points[segment + 2] : 2f * p2 - p1;
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1
                       + (p2 - p0) * t
                       + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
                       + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private void Rebuild()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_count < 2) return;
        int samples = SampleCount;
        if (_lengths.Length < samples) _lengths = new float[samples];
        _lengths[0] = 0f;
        Vector3 previous = _points[0];
        int index = 1;
        for (int segment = 0; segment < _count - 1; segment++)
        {
            for (int step = 1; step <= _resolution; step++)
            {
                Vector3 point = step == _resolution ? _points[segment + 1] : Segment(segment, (float)step / _resolution);
                _lengths[index] = _lengths[index - 1] + Vector3.Distance(previous, point);
                previous = point;
                index++;
            }
        }
    }
}
