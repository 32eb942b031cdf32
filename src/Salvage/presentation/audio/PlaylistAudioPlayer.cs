/*
 * Walks a playlist entry through one audio source. Construct resolves the entry, then
 * OnConstructed copies its keys and flags and builds _keysOrder, the permutation through which
 * _orderIndex picks a key. Each Play advances that index, loads and applies the clip if the key
 * has changed, starts the source and waits until it falls idle. Stop leaves the index alone, so
 * the next Play takes the following entry.
 */
using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>
/// Plays the single sounds of a playlist entry one per <see cref="Play"/>, in order or shuffled
/// (Fisher-Yates on the shared generator, again at each wrap), once through or looping, and on to the
/// next by itself when the entry says so.
/// </summary>
public class PlaylistAudioPlayer : AudioPlayer
{
    [NonSerialized] protected PlaylistAudioData _playlistAudioData;
    [NonSerialized] protected string[] _playlistKeys = Array.Empty<string>();
    [NonSerialized] protected Dictionary<string, SingleAudioData> _playlist = new();
    [NonSerialized] protected bool _randomSequence;
    [NonSerialized] protected bool _loop;
    [NonSerialized] protected bool _autoPlayNext;
    [NonSerialized] protected int _orderIndex = -1;
    [NonSerialized] protected int[] _keysOrder = Array.Empty<int>();
    [NonSerialized] protected string _lastAudioKey;

    public PlaylistAudioData PlaylistAudioData => _playlistAudioData;

    public IReadOnlyList<int> KeysOrder => _keysOrder;

    public string LastAudioKey => _lastAudioKey;

    public int OrderIndex => _orderIndex;

    // The key's data is resolved by Construct, so the set-up runs then rather than at creation.
    protected override void OnConstructed()
    {
        // An entry of another type casts to null, which leaves the key list empty and Play without
        // effect.
        if (_audioData != null && _playlistAudioData == null)
            _playlistAudioData = _audioData as PlaylistAudioData;
        if (_playlistAudioData == null)
            return;
        _playlistKeys = (string[])_playlistAudioData.Keys.Clone();
        _playlist = new Dictionary<string, SingleAudioData>();
        // A key listed twice shares one dictionary entry but keeps both its places in the order; a
        // key that is not a single sound maps to null.
        foreach (var key in _playlistKeys)
            _playlist[key] = _audioManager.GetAudioData(key) as SingleAudioData;
        _randomSequence = _playlistAudioData.RandomSequence;
        _loop = _playlistAudioData.Loop;
        _autoPlayNext = _playlistAudioData.AutoPlayNext;
        _orderIndex = -1;
        _keysOrder = new int[_playlistKeys.Length];
        for (int i = 0; i < _keysOrder.Length; i++)
            _keysOrder[i] = i;
        if (_randomSequence)
            SharedRandom.Shuffle(_keysOrder);
    }

    /// <summary>
    /// Steps to the next place in the order and returns false when there is nothing to play. With
    /// three keys the index runs 0, 1, 2; the next step wraps to 0 when looping, otherwise it stays
    /// past the end and later calls are refused too.
    /// </summary>
    private bool UpdateOrderIndex()
    {
        if (_playlistKeys.Length == 0)
            return false;
        _orderIndex++;
        if (_orderIndex < _playlistKeys.Length)
            return true;
        if (!_loop)
            return false;
        if (_randomSequence)
            SharedRandom.Shuffle(_keysOrder);
        _orderIndex = 0;
        return true;
    }

    public override async Task Play()
    {
        if (_isPlayed || !UpdateOrderIndex())
            return;
        var key = _playlistKeys[_keysOrder[_orderIndex]];
        _playlist.TryGetValue(key, out var current);
        // A repeated key, as in a looping playlist of one, skips the load because the source still
        // holds its clip and settings.
        if (key != _lastAudioKey)
        {
            _lastAudioKey = key;
            await ConfigureAudioSource();
        }
        if (!_audioSource.Exists())
            return;
        // Drawn after the configuration, which writes the plain pitch, and again on each play:
        // pitch 1 with amplitude 0.1 gives 0.9 to 1.1.
        if (current != null && current.RandomPitch)
            _audioSource.Pitch = SharedRandom.Range(current.Pitch - current.PitchAmplitude, current.Pitch + current.PitchAmplitude);
        _audioSource.Play();
        _isPlayed = true;
        _isPaused = false;

        // The task lasts as long as the sound, so a looping clip holds the playlist here until it
        // is stopped.
        await Routines.WaitWhile(SourceBusy);
        _isPlayed = false;
        // a disabled player has been stopped: it must not go on to the next entry
        if (_autoPlayNext && IsActiveAndEnabled)
            await Play();
    }

    private async Task ConfigureAudioSource()
    {
        _playlist.TryGetValue(_lastAudioKey, out var data);
        if (data == null)
            return;
        var clip = await _assetsManager.LoadAsset(data.AudioClipContract);
        if (!_audioSource.Exists())
            return;
        _audioSource.Clip = clip;
        _audioSource.Volume = data.Volume;
        _audioSource.Pitch = data.Pitch;
        _audioSource.Loop = data.Loop;
        if (!data.Reusable)
            _assetsManager.RevokeAsset(data.AudioClipContract);
    }

    public override Task Stop()
    {
        if (_isPlayed)
        {
            if (_audioSource.Exists())
                _audioSource.Stop();
            // Clearing this also ends the wait of a paused sound, since SourceBusy counts a pause
            // only while _isPlayed is set.
            _isPlayed = false;
        }
        return Task.CompletedTask;
    }
}
