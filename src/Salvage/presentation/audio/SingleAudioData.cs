/*
 * Describes one sound for the players, which copy these values to their audio source when they
 * start it. Json.NET fills the private fields, and the read-only properties are ignored so that
 * each value is stored once. SingleAudioPlayer applies the fades; PlaylistAudioPlayer does not
 * read them.
 */
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>One sound: its clip, volume, pitch (optionally random around it), loop and fades.</summary>
public class SingleAudioData : AudioData
{
    [JsonProperty] private AudioClipContract _audioClipContract = new();
    [JsonProperty] private float _volume = 1f;
    [JsonProperty] private float _pitch = 1f;
    [JsonProperty] private bool _randomPitch;
    /// <summary>
    /// Half the width of the random range, used only when _randomPitch is set.
    /// </summary>
    [JsonProperty] private float _pitchAmplitude;
    [JsonProperty] private bool _loop;
    /// <summary>
    /// When false, the playlist player revokes the clip once it is assigned to the source, the
    /// single player when it is destroyed.
    /// </summary>
    [JsonProperty] private bool _reusable;
    [JsonProperty] private float _fadeInTime;
    /// <summary>
    /// Evaluated at elapsed time over fade time and multiplied by the volume: 0.5 s into a 2 s fade
    /// at volume 0.8, the default line gives 0.25 * 0.8 = 0.2.
    /// </summary>
    [JsonProperty] private AnimationCurve _fadeInCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [JsonProperty] private float _fadeOutTime;
    [JsonProperty] private AnimationCurve _fadeOutCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    public SingleAudioData() { }

    public SingleAudioData(string clipKey, float volume = 1f, float pitch = 1f, bool loop = false, bool reusable = false,
        bool randomPitch = false, float pitchAmplitude = 0f, float fadeInTime = 0f, AnimationCurve fadeInCurve = null,
        float fadeOutTime = 0f, AnimationCurve fadeOutCurve = null)
    {
        _audioClipContract = new AudioClipContract(clipKey);
        _volume = volume;
        _pitch = pitch;
        _loop = loop;
        _reusable = reusable;
        _randomPitch = randomPitch;
        _pitchAmplitude = pitchAmplitude;
        _fadeInTime = fadeInTime;
        // Field initializers run before this body, so a null argument keeps the default line.
        _fadeInCurve = fadeInCurve ?? _fadeInCurve;
        _fadeOutTime = fadeOutTime;
        _fadeOutCurve = fadeOutCurve ?? _fadeOutCurve;
    }

    [JsonIgnore] public AudioClipContract AudioClipContract => _audioClipContract;
    [JsonIgnore] public float Volume => _volume;
    [JsonIgnore] public float Pitch => _pitch;
    [JsonIgnore] public bool RandomPitch => _randomPitch;
    [JsonIgnore] public float PitchAmplitude => _pitchAmplitude;
    [JsonIgnore] public bool Loop => _loop;
    [JsonIgnore] public bool Reusable => _reusable;
    [JsonIgnore] public float FadeInTime => _fadeInTime;
    [JsonIgnore] public AnimationCurve FadeInCurve => _fadeInCurve;
    [JsonIgnore] public float FadeOutTime => _fadeOutTime;
    [JsonIgnore] public AnimationCurve FadeOutCurve => _fadeOutCurve;
}
