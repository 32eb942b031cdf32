/*
 * Describes one test of a parameter, referred to by name, as plain data stored through the private
 * fields.
 */
using Newtonsoft.Json;

namespace Salvage.Platform;

public sealed class AnimatorCondition
{
    [JsonProperty] private string _parameter = string.Empty;
    [JsonProperty] private AnimatorConditionMode _mode;
    [JsonProperty] private float _threshold;

    /// <summary>
    /// Null becomes empty only through this setter; Json.NET fills the field directly.
    /// </summary>
    [JsonIgnore] public string Parameter { get => _parameter; set => _parameter = value ?? string.Empty; }
    [JsonIgnore] public AnimatorConditionMode Mode { get => _mode; set => _mode = value; }
    [JsonIgnore] public float Threshold { get => _threshold; set => _threshold = value; }
}
