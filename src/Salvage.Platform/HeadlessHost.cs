using System.Diagnostics;

namespace Salvage.Platform;

/// <summary>
/// Runs the game without a window: nothing is drawn, sound plays silently (keeping time), the pointer
/// is a script (<see cref="Pointer"/>) and every frame lasts exactly 1/60 s of game time. Tests step
/// it frame by frame; `--headless --frames N` runs the real game on it as fast as it can, or in step
/// with the clock with <see cref="RealTime"/>.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public static readonly TimeSpan DefaultDelta = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private readonly Stopwatch _pace = new();
    private string _temporaryData;

    public HeadlessHost(EngineOptions options = null) : base(options) { }

    /// <summary>
    /// A host whose data folder is a fresh temporary folder, removed on dispose. Tests that restart the
    /// game on the same folder create the next host with <see cref="EngineOptions.DataPath"/> instead.
    /// </summary>
    public static HeadlessHost WithTemporaryData(out string dataPath, bool logToFile = false)
    {
        dataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "salvage-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        return new HeadlessHost(new EngineOptions { DataPath = dataPath, LogToFile = logToFile }) { _temporaryData = dataPath };
    }

    /// <summary>Frames of a run wait for their turn at the target frame rate, as a window's do.</summary>
    public bool RealTime { get; set; }

    /// <summary>The scripted pointer the game was started with (null before <see cref="GameHost.Start"/> or with a replay).</summary>
    public ScriptedPointerInput Pointer { get; private set; }

    /// <summary>Steps frames of the given delta (1/60 s by default).</summary>
    public void Step(int frames = 1, TimeSpan? delta = null)
    {
        var step = delta ?? DefaultDelta;
        for (var i = 0; i < frames; i++) Engine.Frame(step);
    }

    /// <summary>Steps frames of <paramref name="frameMilliseconds"/> until at least the given time has passed.</summary>
    public void StepMilliseconds(int milliseconds, int frameMilliseconds = 10)
    {
        var delta = TimeSpan.FromMilliseconds(frameMilliseconds);
        for (var passed = 0; passed < milliseconds; passed += frameMilliseconds) Engine.Frame(delta);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, TimeSpan? delta = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, delta);
        }
        return condition();
    }

    // the portrait window the game is laid out for
    protected override void OpenWindow() => Screen.ResetToDefault();

    protected override IAudioDevice OpenAudioDevice() => new SilentAudioDevice();

    protected override void InstallPointer() => Pointer = Engine.GetSystem<ScriptedPointerInput>() ?? ScriptedPointerInput.Install(Engine);

    protected override TimeSpan FrameDelta()
    {
        if (RealTime) WaitForTurn();
        return DefaultDelta;
    }

    private void WaitForTurn()
    {
        if (!_pace.IsRunning)
        {
            _pace.Start();
            return;
        }
        var rate = Math.Max(1, Engine.TargetFrameRate);
        var due = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / rate);
        var wait = due - _pace.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        _pace.Restart();
    }

    protected override void Disposed()
    {
        if (_temporaryData == null) return;
        try { Directory.Delete(_temporaryData, recursive: true); }
        catch (IOException) { /* a file still open elsewhere; the system cleans its temp folder */ }
        catch (UnauthorizedAccessException) { }
    }
}
