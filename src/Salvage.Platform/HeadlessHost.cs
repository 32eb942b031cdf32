namespace Salvage.Platform;

/// <summary>
/// Runs the game without a window: frames are stepped by the caller with an exact delta. Tests and
/// tools use it; `--headless --frames N` runs the real game on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public static readonly TimeSpan DefaultDelta = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private string _temporaryData;

    public HeadlessHost(EngineOptions options = null)
    {
        Engine = new Engine(options);
    }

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

    public Engine Engine { get; }

    public SceneManager Scenes => Engine.Scenes;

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

    /// <summary>Runs a whole game headless: frames of 1/60 s until the count or a quit request.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested; i++) Engine.Frame(DefaultDelta);
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_temporaryData == null) return;
        try { Directory.Delete(_temporaryData, recursive: true); }
        catch (IOException) { /* a file still open elsewhere; the system cleans its temp folder */ }
        catch (UnauthorizedAccessException) { }
    }
}
