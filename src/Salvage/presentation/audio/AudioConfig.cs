using Newtonsoft.Json;

namespace Implementations.Audio;

/// <summary>The authored sounds of the game by key.</summary>
public class AudioConfig
{
    [JsonProperty] private Dictionary<string, AudioData> _audioDatas;

    public AudioConfig() => _audioDatas = new Dictionary<string, AudioData>();

    [JsonIgnore] public Dictionary<string, AudioData> AudioDatas => _audioDatas;

    /// <summary>The entry of the key, or null.</summary>
    public AudioData GetAudioData(string key)
        => key != null && _audioDatas.TryGetValue(key, out var data) ? data : null;
}
