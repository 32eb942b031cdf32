using Newtonsoft.Json;

namespace Salvage.Platform;

/// <summary>
/// Calls a method by name on the components of the animator's object when its clip passes the time. The
/// receiving method takes no argument or one string, int or float, which gets the matching parameter.
/// </summary>
public sealed class AnimationEvent
{
    [JsonProperty] private float _time;
    [JsonProperty] private string _functionName = string.Empty;
    [JsonProperty] private string _stringParameter = string.Empty;
    [JsonProperty] private int _intParameter;
    [JsonProperty] private float _floatParameter;

    [JsonIgnore] public float Time { get => _time; set => _time = value; }
    [JsonIgnore] public string FunctionName { get => _functionName; set => _functionName = value ?? string.Empty; }
    [JsonIgnore] public string StringParameter { get => _stringParameter; set => _stringParameter = value ?? string.Empty; }
    [JsonIgnore] public int IntParameter { get => _intParameter; set => _intParameter = value; }
    [JsonIgnore] public float FloatParameter { get => _floatParameter; set => _floatParameter = value; }
}
