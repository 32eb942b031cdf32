using Newtonsoft.Json;

namespace Salvage.Platform;

/// <summary>
/// A way out of a state: taken when every condition holds and, with an exit time, once the source state
/// reaches that fraction of its clip. Below 1 the exit time is met once per loop of a looping state;
/// from 1 on it stays met once reached.
/// </summary>
public sealed class AnimatorTransition
{
    [JsonProperty] private string _destination = string.Empty;
    [JsonProperty] private float _duration;
    [JsonProperty] private bool _hasExitTime;
    [JsonProperty] private float _exitTime = 1f;
    [JsonProperty] private float _offset;
    [JsonProperty] private bool _canTransitionToSelf;
    [JsonProperty] private List<AnimatorCondition> _conditions = new();

    [JsonIgnore] public string Destination { get => _destination; set => _destination = value ?? string.Empty; }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    [JsonIgnore] public float Duration { get => _duration; set => _duration = value; }
    [JsonIgnore] public bool HasExitTime { get => _hasExitTime; set => _hasExitTime = value; }

    /// <summary>Normalized time of the source state (1 = the end of its clip's first pass).</summary>
    [JsonIgnore] public float ExitTime { get => _exitTime; set => _exitTime = value; }

    /// <summary>Normalized time the destination starts at.</summary>
    [JsonIgnore] public float Offset { get => _offset; set => _offset = value; }

    /// <summary>Any-state transitions only: may restart the state that already plays.</summary>
    [JsonIgnore] public bool CanTransitionToSelf { get => _canTransitionToSelf; set => _canTransitionToSelf = value; }
    [JsonIgnore] public List<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }

    public AnimatorTransition AtExitTime(float exitTime)
    {
        _hasExitTime = true;
        _exitTime = exitTime;
        return this;
    }
}
