using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>Starts its playlist whenever it is enabled (once it has been constructed).</summary>
public class AutoPlaylistAudioPlayer : PlaylistAudioPlayer
{
    protected override void OnEnable() => AutoPlay().Forget();

    private async Task AutoPlay()
    {
        await Routines.WaitWhile(() => !_isConstructed);
        await Play();
    }
}
