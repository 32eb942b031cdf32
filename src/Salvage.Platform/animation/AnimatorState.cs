using Newtonsoft.Json;

namespace Salvage.Platform;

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
