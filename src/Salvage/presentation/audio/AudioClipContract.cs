using Newtonsoft.Json;
using Salvage.Platform;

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

/// <summary>Loads clips on demand and takes them back; the players reach clips only through it.</summary>
public interface IAudioClipLoader
{
    Task<AudioClip> LoadAsset(AudioClipContract contract);

    void RevokeAsset(AudioClipContract contract);
}

/// <summary>Clips from the current engine's audio device, with a hold count per key.</summary>
public sealed class AudioClipLoader : IAudioClipLoader
{
    private readonly Dictionary<string, int> _holds = new(StringComparer.Ordinal);

    /// <summary>Loads done so far (a test sees whether a clip was loaded again).</summary>
    public int LoadCount { get; private set; }

    public int HoldCount(string key) => key != null && _holds.TryGetValue(key, out var count) ? count : 0;

    public Task<AudioClip> LoadAsset(AudioClipContract contract)
    {
        var key = contract?.Key;
        LoadCount++;
        var clip = string.IsNullOrEmpty(key) ? null : AudioSystem.Current?.LoadClip(key);
        if (clip != null) _holds[key] = HoldCount(key) + 1;
        return Task.FromResult(clip);
    }

    public void RevokeAsset(AudioClipContract contract)
    {
        var key = contract?.Key;
        var count = HoldCount(key);
        if (count <= 1) _holds.Remove(key ?? string.Empty);
        else _holds[key] = count - 1;
    }
}
