using Newtonsoft.Json;

namespace Salvage.Platform;

/// <summary>
/// Keyframed channels addressed by a bone path relative to the animator's object ("" is the object
/// itself, "Hips/Spine/Head" a descendant), plus events that call a method at a clip time. Plain data.
/// </summary>
public sealed class AnimationClip
{
    [JsonProperty] private string _name = string.Empty;
    [JsonProperty] private float _length;
    [JsonProperty] private List<AnimationChannel> _channels = new();
    [JsonProperty] private List<AnimationEvent> _events = new();

    [JsonIgnore] public string Name { get => _name; set => _name = value ?? string.Empty; }

    /// <summary>Seconds; when not authored, the time of the last key.</summary>
    [JsonIgnore]
    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            float last = 0f;
            for (int i = 0; i < _channels.Count; i++) last = MathF.Max(last, _channels[i].EndTime);
            return last;
        }
        set => _length = value;
    }

    [JsonIgnore] public List<AnimationChannel> Channels => _channels;
    [JsonIgnore] public List<AnimationEvent> Events => _events;

    public AnimationChannel AddChannel(string path, AnimatedProperty property, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        var channel = new AnimationChannel { Path = path, Property = property, Interpolation = interpolation };
        _channels.Add(channel);
        return channel;
    }

    public AnimationEvent AddEvent(float time, string functionName)
    {
        var animationEvent = new AnimationEvent { Time = time, FunctionName = functionName };
        _events.Add(animationEvent);
        return animationEvent;
    }
}
