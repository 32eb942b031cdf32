using Newtonsoft.Json;

namespace Implementations.Audio;

/// <summary>Which clip a sound entry loads: a key of content/sounds (for example "shot").</summary>
public class AudioClipContract
{
    [JsonProperty] private string _key = string.Empty;

    public AudioClipContract() { }

    public AudioClipContract(string key) => _key = key ?? string.Empty;

    [JsonIgnore] public string Key => _key;

    public override string ToString() => _key;
}
