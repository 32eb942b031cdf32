/*
 * Forwards to Engine.Current, looked up again on each access, so callers follow whichever engine
 * their thread sees at that moment.
 */
namespace Salvage.Platform;

/// <summary>Application-level facts and notifications of the current engine.</summary>
public static class Application
{
    public static int TargetFrameRate
    {
        // Without an engine this reads 60, and the setter drops the value.
        get => Engine.Current?.TargetFrameRate ?? 60;
        set { if (Engine.Current != null) Engine.Current.TargetFrameRate = value; }
    }

    /// <summary>The folder saves and the log are written to.</summary>
    public static string PersistentDataPath => Engine.Current?.Options.DataPath ?? DataFolder.Default();

    /// <summary>
    /// Turns true as soon as Quit is called or Shutdown begins, before OnQuitting is raised.
    /// </summary>
    public static bool IsQuitting => Engine.Current?.QuitRequested ?? false;

    public static void Quit() => Engine.Current?.Quit();

    public static event Action OnQuitting
    {
        // Needs a current engine, whereas remove tolerates none, so teardown may unsubscribe after
        // the engine is disposed.
        add => Engine.Current.OnQuitting += value;
        remove { if (Engine.Current != null) Engine.Current.OnQuitting -= value; }
    }

    public static event Action OnShutdown
    {
        add => Engine.Current.OnShutdown += value;
        remove { if (Engine.Current != null) Engine.Current.OnShutdown -= value; }
    }

    public static event Action<bool> OnPauseChanged
    {
        add => Engine.Current.OnPauseChanged += value;
        remove { if (Engine.Current != null) Engine.Current.OnPauseChanged -= value; }
    }
}
