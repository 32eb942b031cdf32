using Newtonsoft.Json;

namespace Salvage.Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    /// <summary>Bool is clear (triggers cannot be tested for absence).</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>
/// An authored state machine: parameters and layers of states joined by transitions. Plain data, loaded
/// from content/animations/ and shared by every animator that plays it; the animator keeps all run-time
/// state (and its own copies of the state behaviours).
/// </summary>
public sealed class AnimatorController
{
    [JsonProperty] private string _name = string.Empty;
    [JsonProperty] private List<AnimatorParameter> _parameters = new();
    [JsonProperty] private List<AnimatorLayer> _layers = new();

    [JsonIgnore] public string Name { get => _name; set => _name = value ?? string.Empty; }
    [JsonIgnore] public List<AnimatorParameter> Parameters => _parameters;
    [JsonIgnore] public List<AnimatorLayer> Layers => _layers;

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        var parameter = new AnimatorParameter { Name = name, Type = type };
        _parameters.Add(parameter);
        return parameter;
    }

    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorLayer { Name = name, DefaultWeight = defaultWeight };
        _layers.Add(layer);
        return layer;
    }
}

public sealed class AnimatorParameter
{
    [JsonProperty] private string _name = string.Empty;
    [JsonProperty] private AnimatorParameterType _type;
    [JsonProperty] private float _defaultFloat;
    [JsonProperty] private int _defaultInt;
    [JsonProperty] private bool _defaultBool;

    [JsonIgnore] public string Name { get => _name; set => _name = value ?? string.Empty; }
    [JsonIgnore] public AnimatorParameterType Type { get => _type; set => _type = value; }
    [JsonIgnore] public float DefaultFloat { get => _defaultFloat; set => _defaultFloat = value; }
    [JsonIgnore] public int DefaultInt { get => _defaultInt; set => _defaultInt = value; }
    [JsonIgnore] public bool DefaultBool { get => _defaultBool; set => _defaultBool = value; }
}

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

public sealed class AnimatorState
{
    [JsonProperty] private string _name = string.Empty;
    [JsonProperty] private string _tag = string.Empty;
    [JsonProperty] private AnimationClip _clip;
    [JsonProperty] private float _speed = 1f;
    [JsonProperty] private bool _loop = true;
    [JsonProperty] private List<AnimatorTransition> _transitions = new();
    [JsonProperty] private List<StateMachineBehaviour> _behaviours = new();

    [JsonIgnore] public string Name { get => _name; set => _name = value ?? string.Empty; }
    [JsonIgnore] public string Tag { get => _tag; set => _tag = value ?? string.Empty; }

    /// <summary>The clip played; a state without one holds the pose the layers below give (an empty state).</summary>
    [JsonIgnore] public AnimationClip Clip { get => _clip; set => _clip = value; }
    [JsonIgnore] public float Speed { get => _speed; set => _speed = value; }
    [JsonIgnore] public bool Loop { get => _loop; set => _loop = value; }
    [JsonIgnore] public List<AnimatorTransition> Transitions => _transitions;

    /// <summary>Templates: each animator plays copies of its own, so behaviour fields may hold state.</summary>
    [JsonIgnore] public List<StateMachineBehaviour> Behaviours => _behaviours;

    public AnimatorTransition AddTransition(string destination, float duration = 0f)
    {
        var transition = new AnimatorTransition { Destination = destination, Duration = duration };
        _transitions.Add(transition);
        return transition;
    }

    public AnimatorState AddBehaviour(StateMachineBehaviour behaviour)
    {
        _behaviours.Add(behaviour);
        return this;
    }
}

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

public sealed class AnimatorCondition
{
    [JsonProperty] private string _parameter = string.Empty;
    [JsonProperty] private AnimatorConditionMode _mode;
    [JsonProperty] private float _threshold;

    [JsonIgnore] public string Parameter { get => _parameter; set => _parameter = value ?? string.Empty; }
    [JsonIgnore] public AnimatorConditionMode Mode { get => _mode; set => _mode = value; }
    [JsonIgnore] public float Threshold { get => _threshold; set => _threshold = value; }
}
