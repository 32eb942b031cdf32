/*
 * Advance takes one frame's unscaled ticks, sets both deltas and adds them to the running totals;
 * TimeScale changes only the scaled pair.
 */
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
        // Negative scales become 0, which stops scaled time while unscaled time runs on.
        set => _timeScale = value < 0 ? 0 : value;
    }

    public double FixedDeltaTime => FixedDeltaTicks / (double)TimeSpan.TicksPerSecond;

    internal void Advance(long unscaledTicks)
    {
        UnscaledDeltaTicks = unscaledTicks;
        // Scale 1 skips floating point, keeping the ticks exact. Otherwise halves round to even:
        // 166667 ticks at 0.5 give 83334.
        ScaledDeltaTicks = _timeScale == 1 ? unscaledTicks : (long)Math.Round(unscaledTicks * _timeScale);
        UnscaledTicks += UnscaledDeltaTicks;
        ScaledTicks += ScaledDeltaTicks;
    }
}
