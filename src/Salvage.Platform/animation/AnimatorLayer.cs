using Newtonsoft.Json;

namespace Salvage.Platform;

/// <summary>
/// One layer of states. Layers are evaluated in order; each overrides what the layers below wrote for
/// the channels its states animate, by its weight (0 = no effect, 1 = replaces), limited to the bones
/// of its mask when it has one.
/// </summary>
public sealed class AnimatorLayer
{
    [JsonProperty] private string _name = string.Empty;
    [JsonProperty] private float _defaultWeight = 1f;
    [JsonProperty] private string _defaultState;
    [JsonProperty] private List<AnimatorState> _states = new();
    [JsonProperty] private List<AnimatorTransition> _anyStateTransitions = new();
    [JsonProperty] private List<string> _mask = new();

    [JsonIgnore] public string Name { get => _name; set => _name = value ?? string.Empty; }
    [JsonIgnore] public float DefaultWeight { get => _defaultWeight; set => _defaultWeight = value; }

    /// <summary>
    /// Bone paths (relative to the animator's object) whose subtrees this layer may move; empty means
    /// every bone. An upper-body layer lists "Hips/Spine" so its clips leave the legs to the layers below.
    /// </summary>
    [JsonIgnore] public List<string> Mask => _mask;

    /// <summary>The state entered first; the first state when not set.</summary>
    [JsonIgnore] public string DefaultState { get => _defaultState; set => _defaultState = value; }
    [JsonIgnore] public List<AnimatorState> States => _states;

    /// <summary>Transitions taken from whatever state plays, checked before the playing state's own.</summary>
    [JsonIgnore] public List<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    public AnimatorState AddState(string name, AnimationClip clip = null, bool loop = true, float speed = 1f)
    {
        var state = new AnimatorState { Name = name, Clip = clip, Loop = loop, Speed = speed };
        _states.Add(state);
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(string destination, float duration = 0f)
    {
        var transition = new AnimatorTransition { Destination = destination, Duration = duration };
        _anyStateTransitions.Add(transition);
        return transition;
    }
}
