using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>Clips from the current engine's audio device, with a hold count per key.</summary>
public sealed class AudioClipLoader : IAudioClipLoader
{
    private readonly Dictionary<string, int> _holds = new(StringComparer.Ordinal);
    // The done load of each held clip: every hit zone of every enemy loads its sound on its first hit,
    // deep in a fight, and a fresh task each time would be garbage each time.
    private readonly Dictionary<string, Task<AudioClip>> _loaded = new(StringComparer.Ordinal);

    /// <summary>Loads done so far (a test sees whether a clip was loaded again).</summary>
    public int LoadCount { get; private set; }

    public int HoldCount(string key) => key != null && _holds.TryGetValue(key, out var count) ? count : 0;

    public Task<AudioClip> LoadAsset(AudioClipContract contract)
    {
        var key = contract?.Key;
        LoadCount++;
        var clip = string.IsNullOrEmpty(key) ? null : AudioSystem.Current?.LoadClip(key);
        if (clip == null) return Task.FromResult(clip);
        _holds[key] = HoldCount(key) + 1;
        if (!_loaded.TryGetValue(key, out var loaded) || loaded.Result != clip)
            _loaded[key] = loaded = Task.FromResult(clip);
        return loaded;
    }

    public void RevokeAsset(AudioClipContract contract)
    {
        var key = contract?.Key;
        var count = HoldCount(key);
        if (count <= 1)
        {
            _holds.Remove(key ?? string.Empty);
            _loaded.Remove(key ?? string.Empty);
        }
        else _holds[key] = count - 1;
    }
}
