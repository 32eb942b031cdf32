/*
 * Holds the settings of a playlist entry, filled by Json.NET through the private fields or by the
 * second constructor, and read by PlaylistAudioPlayer when it is constructed.
 */
using Newtonsoft.Json;

namespace Implementations.Audio;

/// <summary>An ordered list of keys of single sounds, played in order or shuffled, once or looping.</summary>
public class PlaylistAudioData : AudioData
{
    [JsonProperty] private string[] _keys = Array.Empty<string>();
    [JsonProperty] private bool _randomSequence;
    [JsonProperty] private bool _loop;
    [JsonProperty] private bool _autoPlayNext;

    public PlaylistAudioData() { }

    public PlaylistAudioData(string[] keys, bool randomSequence = false, bool loop = false, bool autoPlayNext = false)
    {
        // A null list becomes an empty one, which the player can clone and measure; its Play then
        // does nothing.
        _keys = keys ?? Array.Empty<string>();
        _randomSequence = randomSequence;
        _loop = loop;
        _autoPlayNext = autoPlayNext;
    }

    [JsonIgnore] public string[] Keys => _keys;
    [JsonIgnore] public bool RandomSequence => _randomSequence;
    [JsonIgnore] public bool Loop => _loop;
    [JsonIgnore] public bool AutoPlayNext => _autoPlayNext;
}
