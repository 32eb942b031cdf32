namespace Salvage.Platform;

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
