namespace Salvage.Platform;

/// <summary>
/// Frame-loop time, kept in whole ticks (100 ns) so that tests stepping a fixed delta land exactly on
/// "2000 ms later".
/// </summary>
public sealed class FrameClock
{
    private double _timeScale = 1;

    internal FrameClock(TimeSpan fixedStep) => FixedDeltaTicks = fixedStep.Ticks;

    public long ScaledTicks { get; private set; }
    public long UnscaledTicks { get; private set; }
    public long ScaledDeltaTicks { get; private set; }
    public long UnscaledDeltaTicks { get; private set; }
    public long FixedDeltaTicks { get; set; }
    public int FrameCount { get; internal set; }
    internal bool InFixedStep;

    public double TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public double FixedDeltaTime => FixedDeltaTicks / (double)TimeSpan.TicksPerSecond;

    internal void Advance(long unscaledTicks)
    {
        UnscaledDeltaTicks = unscaledTicks;
        ScaledDeltaTicks = _timeScale == 1 ? unscaledTicks : (long)Math.Round(unscaledTicks * _timeScale);
        UnscaledTicks += UnscaledDeltaTicks;
        ScaledTicks += ScaledDeltaTicks;
    }
}

/// <summary>Time of the current engine, in seconds.</summary>
public static class Time
{
    private static FrameClock Clock => Engine.Current?.Clock;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime
    {
        get
        {
            var clock = Clock;
            if (clock == null) return 0;
            return clock.InFixedStep ? (float)clock.FixedDeltaTime : clock.ScaledDeltaTicks / (float)TimeSpan.TicksPerSecond;
        }
    }

    public static float UnscaledDeltaTime => (Clock?.UnscaledDeltaTicks ?? 0) / (float)TimeSpan.TicksPerSecond;

    public static float FixedDeltaTime => (float)(Clock?.FixedDeltaTime ?? 0.02);

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float CurrentTime => (float)((Clock?.ScaledTicks ?? 0) / (double)TimeSpan.TicksPerSecond);

    public static float UnscaledTime => (float)((Clock?.UnscaledTicks ?? 0) / (double)TimeSpan.TicksPerSecond);

    public static int FrameCount => Clock?.FrameCount ?? 0;

    public static float TimeScale
    {
        get => (float)(Clock?.TimeScale ?? 1);
        set { if (Clock != null) Clock.TimeScale = value; }
    }
}

/// <summary>Application-level facts and notifications of the current engine.</summary>
public static class Application
{
    public static int TargetFrameRate
    {
        get => Engine.Current?.TargetFrameRate ?? 60;
        set { if (Engine.Current != null) Engine.Current.TargetFrameRate = value; }
    }

    /// <summary>The folder saves and the log are written to.</summary>
    public static string PersistentDataPath => Engine.Current?.Options.DataPath ?? DataFolder.Default();

    public static bool IsQuitting => Engine.Current?.QuitRequested ?? false;

    public static void Quit() => Engine.Current?.Quit();

    public static event Action OnQuitting
    {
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

/// <summary>Where the game keeps its saves and log on this platform.</summary>
public static class DataFolder
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Salvage");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", "Salvage");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg) ? System.IO.Path.Combine(home, ".local", "share") : xdg;
        return System.IO.Path.Combine(root, "salvage");
    }
}
