using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>
/// A scene component that plays the sound entry of its authored key on its sound emitter. The
/// container calls <see cref="Construct"/>, which resolves the key. A container without the audio
/// manager (a test's, a tool's) still builds the object: the player is constructed without data and
/// stays silent.
/// </summary>
public abstract class AudioPlayer : Component
{
    protected AudioSource _audioSource;
    protected string _key;

    [NonSerialized] protected AudioManager _audioManager;
    [NonSerialized] protected IAudioClipLoader _assetsManager;
    [NonSerialized] protected AudioData _audioData;
    [NonSerialized] protected bool _isConstructed;
    [NonSerialized] protected bool _isPlayed;
    [NonSerialized] protected bool _isPaused;

    public AudioSource AudioSource { get => _audioSource; set => _audioSource = value; }

    public string Key { get => _key; set => _key = value; }

    public AudioData AudioData => _audioData;

    public bool IsConstructed => _isConstructed;

    public bool IsPlayed => _isPlayed;

    public bool IsPaused => _isPaused;

    public void Construct(AudioManager audioManager = null, IAudioClipLoader assetsManager = null)
    {
        _audioManager = audioManager;
        _assetsManager = assetsManager;
        _audioData = _audioManager?.AudioConfig?.GetAudioData(_key);
        _isConstructed = true;
        OnConstructed();
    }

    /// <summary>Set-up that needs the resolved data.</summary>
    protected virtual void OnConstructed() { }

    public abstract Task Play();

    public abstract Task Stop();

    public void Pause()
    {
        if (_isPaused || !_audioSource.Exists() || !_audioSource.IsPlaying)
            return;
        _audioSource.Pause();
        _isPaused = true;
    }

    public void Resume()
    {
        if (!_isPaused || !_isPlayed || !_audioSource.Exists())
            return;
        _audioSource.UnPause();
        _isPaused = false;
    }

    public void Mute()
    {
        if (_audioSource.Exists() && !_audioSource.Mute)
            _audioSource.Mute = true;
    }

    public void Unmute()
    {
        if (_audioSource.Exists() && _audioSource.Mute)
            _audioSource.Mute = false;
    }

    protected override void OnDisable() => Stop().Forget();

    /// <summary>Waits while the source plays, or is paused while this player still counts as playing.</summary>
    protected bool SourceBusy() => _audioSource.Exists() && (_audioSource.IsPlaying || (_isPaused && _isPlayed));
}
