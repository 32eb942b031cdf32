using System.Runtime;

namespace Salvage.Desktop;

/// <summary>
/// What the runtime had to compile while the game started (the precompiled code leaves generic and
/// generated code to the JIT) is recorded up to the first gameplay frame, in a file beside the
/// executable; the next start compiles those methods ahead on spare cores while the game starts. The
/// record belongs to these binaries, so it lives with them (a rebuilt assembly's part is ignored), one
/// per kind of run. A folder that cannot be written only means no record.
/// </summary>
public static class StartupProfile
{
    public static void Begin(bool headless)
    {
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(headless ? "start-headless.jitprofile" : "start-window.jitprofile");
    }

    /// <summary>Ends the record (the game is being played): what is compiled later is not the start's.</summary>
    public static void End() => ProfileOptimization.StartProfile(null);
}
