using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>
/// Plays one sound entry, with its fades and random pitch; a new play restarts it on the same source.
/// Shots, hits and coins play the same player many times a second, so once its clip is loaded a play
/// starts at once and allocates nothing: the player's own update notices when the sound has ended.
/// Only the first play waits (for the construction and the clip's load); plays asked for meanwhile
/// join it.
/// </summary>
public class SingleAudioPlayer : AudioPlayer
{
    [NonSerialized] protected SingleAudioData _singleAudioData;
    [NonSerialized] protected AudioClip _audioClip;
    [NonSerialized] private Task _firstPlay;
    [NonSerialized] private Func<bool> _notConstructed;

    public SingleAudioData SingleAudioData => _singleAudioData;

    public AudioClip AudioClip => _audioClip;

    /// <summary>Starts the sound (restarting it when it plays). The task is done once the sound has started or was refused.</summary>
    public override Task Play()
    {
        if (_isConstructed && _singleAudioData != null && _audioClip != null)
        {
            StartSound();
            return Task.CompletedTask;
        }
        if (_firstPlay == null || _firstPlay.IsCompleted)
            _firstPlay = PlayFirst();
        return _firstPlay;
    }

    private async Task PlayFirst()
    {
        if (!_isConstructed)
            await Routines.WaitWhile(_notConstructed ??= () => !_isConstructed && this.Exists());
        if (_audioData != null && _singleAudioData == null)
            _singleAudioData = _audioData as SingleAudioData;
        // no data (a key the config lacks, or no audio manager at all): silence
        if (_singleAudioData == null || _assetsManager == null || !_audioSource.Exists())
            return;
        if (_audioClip == null)
            _audioClip = await _assetsManager.LoadAsset(_singleAudioData.AudioClipContract);
        if (_audioClip != null)
            StartSound();
    }

    private void StartSound()
    {
        if (!_audioSource.Exists())
            return;
        if (_isPlayed)
            Stop().Forget();

        _isPlayed = true;
        _isPaused = false;
        _audioSource.Clip = _audioClip;
        if (_singleAudioData.FadeInTime > 0f)
            FadeIn().Forget();
        else
            _audioSource.Volume = _singleAudioData.Volume;
        _audioSource.Pitch = _singleAudioData.RandomPitch
            ? SharedRandom.Range(_singleAudioData.Pitch - _singleAudioData.PitchAmplitude, _singleAudioData.Pitch + _singleAudioData.PitchAmplitude)
            : _singleAudioData.Pitch;
        _audioSource.Loop = _singleAudioData.Loop;
        _audioSource.Play();
    }

    protected override void Update()
    {
        // the sound has ended by itself (a paused one still counts as played)
        if (_isPlayed && !SourceBusy())
            _isPlayed = false;
    }

    public override Task Stop()
    {
        if (!_isPlayed)
            return Task.CompletedTask;
        _isPlayed = false;
        if (_singleAudioData != null && _singleAudioData.FadeOutTime > 0f)
            return FadeOutAndStop();
        if (_audioSource.Exists())
            _audioSource.Stop();
        return Task.CompletedTask;
    }

    private async Task FadeOutAndStop()
    {
        await FadeOut();
        // a Play() during the fade has restarted the sound: it is not this stop's to end
        if (_isPlayed)
            return;
        if (_audioSource.Exists())
            _audioSource.Stop();
    }

    private async Task FadeIn()
    {
        float volume = _singleAudioData.Volume;
        float duration = _singleAudioData.FadeInTime;
        var curve = _singleAudioData.FadeInCurve;
        float time = 0f;
        while (_audioSource.Exists() && time < duration && _isPlayed)
        {
            _audioSource.Volume = volume * (curve?.Evaluate(time / duration) ?? time / duration);
            time += Salvage.Platform.Time.DeltaTime;
            await Routines.NextFrame();
        }
        if (_audioSource.Exists())
            _audioSource.Volume = volume;
    }

    private async Task FadeOut()
    {
        float volume = _singleAudioData.Volume;
        float duration = _singleAudioData.FadeOutTime;
        var curve = _singleAudioData.FadeOutCurve;
        float time = 0f;
        // a new Play() sets _isPlayed again and cuts the fade short
        while (_audioSource.Exists() && time < duration && !_isPlayed)
        {
            _audioSource.Volume = volume * (curve?.Evaluate(time / duration) ?? 1f - time / duration);
            time += Salvage.Platform.Time.DeltaTime;
            await Routines.NextFrame();
        }
        if (_audioSource.Exists() && !_isPlayed)
            _audioSource.Volume = 0f;
    }

    protected override void OnDestroy()
    {
        if (_singleAudioData != null && !_singleAudioData.Reusable && _audioClip != null)
            _assetsManager?.RevokeAsset(_singleAudioData.AudioClipContract);
    }
}
