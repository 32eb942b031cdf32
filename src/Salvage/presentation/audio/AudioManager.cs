/*
 * Looks up sound entries in the authored config; an unknown key, a null key or a null config gives
 * null.
 */
using Salvage.Platform.Container;

namespace Implementations.Audio;

/// <summary>Resolves sound keys through the authored <see cref="AudioConfig"/>.</summary>
public class AudioManager : IInitializable
{
    private readonly AudioConfig _audioConfig;

    /// <summary>
    /// AudioManagerInstaller supplies the config by this parameter's name, so rename both together.
    /// </summary>
    public AudioManager(AudioConfig audioConfig) => _audioConfig = audioConfig;

    public AudioConfig AudioConfig => _audioConfig;

    public AudioData GetAudioData(string key) => _audioConfig?.GetAudioData(key);

    public void Initialize()
    {
    }
}
