/*
 * Holds one animated property of one bone as a time-sorted list of keys and evaluates it at any
 * time. Keys added through AddKey keep the order that EndTime and the binary search in Sample rely
 * on. Sample finds the two keys around the time, blends them by the interpolation mode and usually
 * passes the result through Finish, which turns Euler angles into a quaternion and normalizes raw
 * quaternion keys. Positions and scales come out in xyz and rotations as xyzw, so a pose slot can
 * hold either.
 */
using System.Numerics;
using Newtonsoft.Json;

namespace Salvage.Platform;

public sealed class AnimationChannel
{
    [JsonProperty] private string _path = string.Empty;
    [JsonProperty] private AnimatedProperty _property;
    [JsonProperty] private KeyInterpolation _interpolation;
    [JsonProperty] private List<ChannelKey> _keys = new();

    [JsonIgnore] public string Path { get => _path; set => _path = value ?? string.Empty; }
    [JsonIgnore] public AnimatedProperty Property { get => _property; set => _property = value; }
    [JsonIgnore] public KeyInterpolation Interpolation { get => _interpolation; set => _interpolation = value; }

    /// <summary>In time order (the sampler assumes it; <see cref="AddKey(float, Vector4)"/> keeps it).</summary>
    [JsonIgnore] public List<ChannelKey> Keys => _keys;

    [JsonIgnore] public float EndTime => _keys.Count == 0 ? 0f : _keys[_keys.Count - 1].Time;

    /// <summary>The rotation slot of the transform is shared by quaternion and Euler channels.</summary>
    [JsonIgnore] internal PoseSlotKind SlotKind => _property switch
    {
        AnimatedProperty.LocalPosition => PoseSlotKind.Position,
        AnimatedProperty.LocalScale => PoseSlotKind.Scale,
        _ => PoseSlotKind.Rotation,
    };

    public AnimationChannel AddKey(float time, Vector4 value)
    {
        var key = new ChannelKey(time, value);
        // Walks back over later keys only, so a key with an equal time lands after those already
        // there: adding 1 to 0, 1, 1, 2 inserts at index 3.
        int index = _keys.Count;
        while (index > 0 && _keys[index - 1].Time > time) index--;
        _keys.Insert(index, key);
        return this;
    }

    public AnimationChannel AddKey(float time, Vector3 value) => AddKey(time, new Vector4(value, 1f));

    public AnimationChannel AddKey(float time, Quaternion value) => AddKey(time, new Vector4(value.X, value.Y, value.Z, value.W));

    /// <summary>
    /// The channel's value at a time, clamped to its keys, as a position/scale (xyz) or a rotation
    /// quaternion (xyzw; Euler keys are converted after blending the angles).
    /// </summary>
    public Vector4 Sample(float time)
    {
        int count = _keys.Count;
        if (count == 0) return Neutral();
        // With this and the next check passed there are at least two keys and the time lies
        // strictly between the first and last.
        if (count == 1 || time <= _keys[0].Time) return Finish(_keys[0].Value);
        if (time >= _keys[count - 1].Time) return Finish(_keys[count - 1].Value);

        // binary search for the first key after the time
        int low = 1, high = count - 1;
        // For keys at 0, 1 and 2, time 1 ends with low = 2, so the pair is keys 1 and 2 with s =
        // 0.
        while (low < high)
        {
            int middle = (low + high) >> 1;
            if (_keys[middle].Time > time) high = middle;
            else low = middle + 1;
        }
        ChannelKey a = _keys[low - 1], b = _keys[low];
        float span = b.Time - a.Time;
        float s = span <= 0f ? 1f : (time - a.Time) / span;

        if (_interpolation == KeyInterpolation.Step) return Finish(a.Value);
        if (_property == AnimatedProperty.LocalRotation)
        {
            // Eases the fraction and ignores the neighbouring keys: 0.25 becomes 0.0625 * 2.5 =
            // 0.156, while 0.5 stays 0.5.
            if (_interpolation == KeyInterpolation.Smooth) s = s * s * (3f - 2f * s);
            return ToVector(Quaternion.Slerp(ToQuaternion(a.Value), ToQuaternion(b.Value), s));
        }
        Vector4 value;
        if (_interpolation == KeyInterpolation.Smooth)
        {
            // Hermite with Catmull-Rom slopes (per second), flat at the first and last key
            Vector4 slopeA = low - 1 > 0 ? (b.Value - _keys[low - 2].Value) / (b.Time - _keys[low - 2].Time) : Vector4.Zero;
            Vector4 slopeB = low + 1 < count ? (_keys[low + 1].Value - a.Value) / (_keys[low + 1].Time - a.Time) : Vector4.Zero;
            float s2 = s * s, s3 = s2 * s;
            // Multiplying by span turns per-second slopes into slopes over s. At s = 0 only
            // a.Value has weight, at s = 1 only b.Value, so the curve meets its keys.
            value = (2f * s3 - 3f * s2 + 1f) * a.Value + (s3 - 2f * s2 + s) * span * slopeA
                  + (-2f * s3 + 3f * s2) * b.Value + (s3 - s2) * span * slopeB;
        }
        else
        {
            value = Vector4.Lerp(a.Value, b.Value, s);
        }
        return Finish(value);
    }

    private Vector4 Finish(Vector4 value) => _property switch
    {
        AnimatedProperty.LocalEulerAngles => ToVector(Rotations.FromEuler(value.X, value.Y, value.Z)),
        AnimatedProperty.LocalRotation => ToVector(Quaternion.Normalize(ToQuaternion(value))),
        _ => value,
    };

    /// <summary>
    /// Scale needs one here, since zero would collapse the bone; both rotation kinds give the
    /// identity quaternion.
    /// </summary>
    private Vector4 Neutral() => _property == AnimatedProperty.LocalScale ? Vector4.One
        : _property == AnimatedProperty.LocalPosition ? Vector4.Zero : new Vector4(0, 0, 0, 1);

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
