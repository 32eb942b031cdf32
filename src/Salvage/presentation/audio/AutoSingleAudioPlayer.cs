using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>Plays its sound whenever it is enabled (once it has been constructed).</summary>
public class AutoSingleAudioPlayer : SingleAudioPlayer
{
    protected override void OnEnable() => AutoPlay().Forget();

    private async Task AutoPlay()
    {
        await Routines.WaitWhile(() => !_isConstructed);
        await Play();
    }
}
