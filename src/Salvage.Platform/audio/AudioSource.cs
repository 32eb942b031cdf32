namespace Salvage.Platform;

/// <summary>
/// A sound emitter: one clip at a time with volume, pitch, loop and mute. It keeps its own playback
/// clock (seconds into the clip, advanced by pitch), so play, pause, loop and the end of a clip behave
/// the same on a silent device as with sound. Disabling or destroying it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private string _clipKey;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _isMusic;

    [NonSerialized] private AudioClip _clip;
    [NonSerialized] private AudioSystem _system;
    [NonSerialized] private int _voice = -1;
    [NonSerialized] private bool _playing, _paused;
    [NonSerialized] private float _time;

    public AudioClip Clip
    {
        get
        {
            if (_clip == null && !string.IsNullOrEmpty(_clipKey)) _clip = System?.LoadClip(_clipKey);
            return _clip;
        }
        set
        {
            if (_clip == value && value != null) return;
            Stop();
            _clip = value;
            _clipKey = value?.Key;
        }
    }

    /// <summary>The clip by key (content/sounds/KEY.wav), loaded when first needed.</summary>
    public string ClipKey
    {
        get => _clipKey;
        set
        {
            if (_clipKey == value) return;
            Stop();
            _clipKey = value;
            _clip = null;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Max(0f, value);
            Refresh();
        }
    }

    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>Music is silenced by the music switch (<see cref="AudioSystem.MusicMuted"/>) as well as by the master mute.</summary>
    public bool IsMusic
    {
        get => _isMusic;
        set
        {
            _isMusic = value;
            Refresh();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Refresh();
        }
    }

    /// <summary>True while the clip plays (not while paused).</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _time;

    private AudioSystem System => _system ??= AudioSystem.Current;

    /// <summary>Plays the clip from its start (restarting it when it already plays).</summary>
    public void Play()
    {
        var clip = Clip;
        var system = System;
        if (clip == null || system == null || IsDestroyed) return;
        StopVoice();
        _time = 0f;
        _playing = true;
        _paused = false;
        _voice = system.Device.Start(clip, AudibleVolume, _pitch);
        system.Add(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_voice >= 0) _system.Device.Pause(_voice);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        if (_voice >= 0) _system.Device.Resume(_voice);
    }

    public void Stop()
    {
        if (!_playing) return;
        StopVoice();
        _playing = false;
        _paused = false;
        _time = 0f;
        _system?.Remove(this);
    }

    private float AudibleVolume => _mute || (_isMusic && _system != null && _system.MusicMuted) ? 0f : _volume;

    private void Refresh()
    {
        if (_voice >= 0) _system.Device.Set(_voice, AudibleVolume, _pitch);
    }

    private void StopVoice()
    {
        if (_voice >= 0) _system.Device.Stop(_voice);
        _voice = -1;
    }

    internal void Advance(float deltaTime)
    {
        if (!_playing || _paused) return;
        float length = _clip?.Length ?? 0f;
        _time += deltaTime * _pitch;
        if (_time < length) return;
        if (!_loop || length <= 0f)
        {
            // the voice has ended by itself; its alias may already sound for another source
            _voice = -1;
            Stop();
            return;
        }
        _time %= length;
        // the device's voice has ended (or is about to): start it again for the next pass
        StopVoice();
        _voice = _system.Device.Start(_clip, AudibleVolume, _pitch);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
