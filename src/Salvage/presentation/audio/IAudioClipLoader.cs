using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>Loads clips on demand and takes them back; the players reach clips only through it.</summary>
public interface IAudioClipLoader
{
    Task<AudioClip> LoadAsset(AudioClipContract contract);

    void RevokeAsset(AudioClipContract contract);
}
