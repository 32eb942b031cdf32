namespace Salvage.Platform;

/// <summary>
/// A cubic Hermite curve through keyframes, used for authored eases and any value over time.
/// Between two keys the value follows the left key's out-tangent and the right key's in-tangent.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new List<Keyframe>();

    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;
    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys == null) return;
        foreach (Keyframe key in keys) AddKey(key);
    }

    public int Length => _keys.Count;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key in time order; a key at an existing time replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int index = FindFirstAfter(key.Time);
        if (index > 0 && _keys[index - 1].Time == key.Time)
        {
            _keys[index - 1] = key;
            return index - 1;
        }
        _keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    public void ClearKeys() => _keys.Clear();

    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0) return 0f;
        if (count == 1) return _keys[0].Value;

        float start = _keys[0].Time;
        float end = _keys[count - 1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrapMode);
        else if (time > end) time = Wrap(time, start, end, PostWrapMode);

        int right = FindFirstAfter(time);
        if (right <= 0) return _keys[0].Value;
        if (right >= count) return _keys[count - 1].Value;

        Keyframe a = _keys[right - 1];
        Keyframe b = _keys[right];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        // Infinite tangents are how authors write steps: hold the left value.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    /// <summary>A straight line between two keys (tangents equal to its slope).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve between two keys with flat tangents.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }

    private static float Wrap(float time, float start, float end, CurveWrapMode mode)
    {
        float span = end - start;
        if (mode == CurveWrapMode.Clamp || span <= 0f) return time < start ? start : end;
        float offset = (time - start) % span;
        if (offset < 0f) offset += span;
        if (mode == CurveWrapMode.Loop) return start + offset;
        int repetition = (int)MathF.Floor((time - start) / span);
        return (repetition & 1) == 0 ? start + offset : end - offset;
    }

    // Index of the first key whose time is greater than the given time (binary search).
    private int FindFirstAfter(float time)
    {
        int low = 0;
        int high = _keys.Count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (_keys[mid].Time <= time) low = mid + 1;
            else high = mid;
        }
        return low;
    }
}
