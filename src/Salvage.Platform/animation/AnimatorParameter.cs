/*
 * Declares one named input of a controller, with its type and a separate default for each kind of
 * value, saved through the private fields.
 */
using Newtonsoft.Json;

namespace Salvage.Platform;

public sealed class AnimatorParameter
{
    [JsonProperty] private string _name = string.Empty;
    [JsonProperty] private AnimatorParameterType _type;
    /// <summary>
    /// The defaults are independent of the type: changing Type to Int leaves DefaultFloat as it
    /// was, and AddParameter leaves them zero or false.
    /// </summary>
    [JsonProperty] private float _defaultFloat;
    [JsonProperty] private int _defaultInt;
    [JsonProperty] private bool _defaultBool;

    [JsonIgnore] public string Name { get => _name; set => _name = value ?? string.Empty; }
    [JsonIgnore] public AnimatorParameterType Type { get => _type; set => _type = value; }
    [JsonIgnore] public float DefaultFloat { get => _defaultFloat; set => _defaultFloat = value; }
    [JsonIgnore] public int DefaultInt { get => _defaultInt; set => _defaultInt = value; }
    [JsonIgnore] public bool DefaultBool { get => _defaultBool; set => _defaultBool = value; }
}
