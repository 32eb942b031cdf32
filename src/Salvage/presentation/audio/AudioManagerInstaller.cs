using Salvage.Platform.Container;

namespace Implementations.Audio;

/// <summary>Registers the audio manager with its authored config, and the clip loader the players use.</summary>
public sealed class AudioManagerInstaller : IInstaller
{
    private AudioConfig _audioConfig;

    public AudioManagerInstaller()
    {
    }

    public AudioManagerInstaller(AudioConfig audioConfig) => _audioConfig = audioConfig;

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<AudioManager>(Lifetime.Singleton).WithParameter("audioConfig", _audioConfig);
        builder.Register<AudioClipLoader>(Lifetime.Singleton).As<IAudioClipLoader>().AsSelf();
    }
}
