using Newtonsoft.Json;

namespace Salvage.Platform;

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
