using System.Diagnostics;

namespace Salvage.Platform;

/// <summary>
/// What a host starts the game with: the game's content on the engine, the first scene, and the report
/// a replayed run ends in. The game assembly supplies it, so tests boot the game as the executable does.
/// </summary>
public interface IGameBoot
{
    /// <summary>Puts the game's content and services on the engine, before any system of the host.</summary>
    void Install(Engine engine);

    Scene LoadFirstScene(Engine engine);

    /// <summary>Writes to the log what a replayed run ended in, so a script can check it.</summary>
    void ReportReplay(Engine engine, int frames);

    /// <summary>
    /// Whether the frame just run showed the game being played (the first level open, nothing loading in
    /// front of it): the end of the boot for <see cref="GameHost.ReportBoot"/>. Asked after every frame
    /// until it says yes.
    /// </summary>
    bool IsPlaying(Engine engine) => true;

    /// <summary>
    /// Whether the frame just run has something the player must see (the first level in, its loading
    /// screen holding in front of it). Until it says yes, a host may run frames before its window is
    /// open; asked before each such frame, once the first scene is built.
    /// </summary>
    bool NeedsScreen(Engine engine) => true;
    /// <summary>Puts what plays in the player's place (a bot) on the engine, after the host's pointer, so it has the last word on the input.</summary>
    void InstallPlayer(Engine engine) { }

    /// <summary>A whole run ended after the given frames (before the shutdown): what it came to.</summary>
    void ReportRun(Engine engine, int frames) { }
}

/// <summary>The back end cannot run (no display for the window).</summary>
public sealed class HostException : Exception
{
    public HostException(string message) : base(message) { }
}

/// <summary>
/// One way of running the game: an engine plus a back end. Every host starts the same way (the game's
/// content, the audio device, the pointer, a recorded replay in place of the pointer, the renderers,
/// the first scene), runs frames until the count, a quit request or a quit signal, and ends with the
/// engine's shutdown, which writes pending saves. Hosts differ only in the window, the renderers, the
/// audio device and the pointer devices.
/// </summary>
public abstract class GameHost : IDisposable
{
    private bool _windowOpen, _disposed;

    protected GameHost(EngineOptions options)
    {
        Engine = new Engine(options);
    }

    public Engine Engine { get; }

    public SceneManager Scenes => Engine.Scenes;

    /// <summary>The replay installed at start, or null.</summary>
    public ReplayPointerInput Replay { get; private set; }

    /// <summary>The seed the next start draws the run's random choices from; null: one is picked.</summary>
    public int? Seed { get; set; }

    /// <summary>The seed of the run started last (given or picked), logged as "Seed: N".</summary>
    public int RunSeed { get; private set; }

    /// <summary>The signal that ended the run, or null.</summary>
    public string QuitSignal { get; private set; }

    /// <summary>
    /// Logs "First gameplay frame N at T ms from process start" once the boot says the game is being
    /// played, then quits as closing the window does (how long a start takes, measured by the game itself).
    /// </summary>
    public bool ReportBoot { get; set; }

    /// <summary>
    /// Opens the window, seeds the run's random source and puts the game on the engine: content first,
    /// then the audio device and the player's settings (settings.json), the pointer (the replay when given,
    /// else the host's own), what plays in the player's place, the renderers, then the first scene.
    /// A system the engine already has (a test's recording audio device) is kept.
    /// </summary>
    public Scene Start(IGameBoot boot, PointerScript replay = null)
    {
        ArgumentNullException.ThrowIfNull(boot);
        if (!_windowOpen)
        {
            OpenWindow();
            _windowOpen = true;
            BootTimeline.Mark("window open");
        }
        StartGame(boot, replay);
        WindowFramesBegin();
        InstallRenderers();
        BootTimeline.Mark("renderers installed");
        return LoadFirstScene(boot);
    }

    private void StartGame(IGameBoot boot, PointerScript replay)
    {
        RunSeed = Seed ?? GameRandom.PickSeed();
        GameRandom.Reseed(RunSeed);
        Log.Info($"Seed: {RunSeed}");
        boot.Install(Engine);
        BootTimeline.Mark("content installed");
        Engine.GetOrAddSystem(() => new AudioSystem(OpenAudioDevice()));
        // the player's sound and music choices, before anything plays
        SettingsKeeper.Install(Engine);
        BootTimeline.Mark("audio open");
        if (replay != null) Replay = ReplayPointerInput.Install(Engine, replay);
        else InstallPointer();
        boot.InstallPlayer(Engine);
    }

    private Scene LoadFirstScene(IGameBoot boot)
    {
        var first = boot.LoadFirstScene(Engine);
        BootTimeline.Mark("first scene built");
        return first;
    }

    /// <summary>
    /// A whole run: <see cref="Start"/>, frames until the count (none: until a quit), the replay's report
    /// and the run's, then <see cref="Stop"/>. SIGTERM, SIGHUP and SIGINT ask the loop to quit, so the run ends as closing
    /// the window does, saves written; a second signal ends the process at once. Gives the frames run.
    /// A host whose window takes a while to open (<see cref="StartsBesideWindow"/>) starts the game on a
    /// worker meanwhile and runs its first frames there, until the game has something the player must see.
    /// </summary>
    public int Run(IGameBoot boot, int? frames, PointerScript replay = null)
    {
        using var signals = QuitSignals.Listen(Engine);
        try
        {
            var early = 0;
            Stopwatch clock = null;
            if (StartsBesideWindow && !_windowOpen) (early, clock) = StartBesideWindow(boot, replay, frames);
            else Start(boot, replay);
            var run = RunFrames(frames, boot, early, clock ?? Stopwatch.StartNew());
            if (signals.Received != null)
            {
                QuitSignal = signals.Received;
                Log.Info($"Quitting on {signals.Received}");
            }
            if (Replay != null) boot.ReportReplay(Engine, run);
            boot.ReportRun(Engine, run);
            return run;
        }
        finally
        {
            Stop();
        }
    }

    /// <summary>How long the worker may run frames before the window shows whatever the game has (a start that never gets to its level).</summary>
    private static readonly TimeSpan EarlyFramesLimit = TimeSpan.FromSeconds(3);

    private volatile bool _windowFailed;

    /// <summary>
    /// The window opens on this thread while a worker starts the game (content, audio, pointer, player,
    /// first scene) and runs frames, unpresented, until the game needs the screen, the run's count is
    /// one frame short, or a quit; then the frame loop, the random source and the renderers come to this
    /// thread. The threads take turns on the engine: this one touches it only after the worker ended.
    /// Gives the frames the worker ran and a clock running since the first.
    /// </summary>
    private (int Frames, Stopwatch Clock) StartBesideWindow(IGameBoot boot, PointerScript replay, int? limit)
    {
        // The start allocates a few tens of MB that stay alive (the level); a collection in the middle of
        // it stops every thread for tens of milliseconds and keeps nearly all. Until the hand-over none
        // runs: the first then falls in the window's frames, whose time counts towards the loading
        // screen's hold.
        var withoutCollections = StartWithoutCollections();
        var worker = Task.Factory.StartNew(() => RunEarlyFrames(boot, replay, limit), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            OpenWindow();
            _windowOpen = true;
            BootTimeline.Mark("window open");
        }
        catch
        {
            _windowFailed = true;
            // the window's error is the one to report; the worker's start is abandoned
            try { worker.Wait(); } catch (AggregateException) { }
            if (withoutCollections) EndWithoutCollections();
            Engine.RunOnCurrentThread();
            throw;
        }
        PrepareFirstFrames(() => worker.IsCompleted);
        BootTimeline.Mark("first frames prepared");
        var (frames, clock, random) = worker.GetAwaiter().GetResult();
        if (withoutCollections) EndWithoutCollections();
        Engine.RunOnCurrentThread();
        GameRandom.Continue(random);
        WindowFramesBegin();
        InstallRenderers();
        BootTimeline.Mark("renderers installed");
        return (frames, clock);
    }

    private const long StartAllocationBudget = 96L * 1024 * 1024;

    private static bool StartWithoutCollections()
    {
        try
        {
            return GC.TryStartNoGCRegion(StartAllocationBudget);
        }
        catch (Exception error) when (error is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void EndWithoutCollections()
    {
        // a start that allocated more than the budget has had its collection already
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
        }
    }

    private (int Frames, Stopwatch Clock, GameRandom.Position Random) RunEarlyFrames(IGameBoot boot, PointerScript replay, int? limit)
    {
        Engine.RunOnCurrentThread();
        StartGame(boot, replay);
        LoadFirstScene(boot);
        var frames = 0;
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        // the last frame of a counted run is the window's: it may be the one a screenshot is taken of
        while (!_windowFailed && !Engine.QuitRequested && (limit == null || frames + 1 < limit)
               && clock.Elapsed < EarlyFramesLimit && !boot.NeedsScreen(Engine))
        {
            var now = clock.Elapsed;
            Engine.Frame(frames == 0 ? TimeSpan.Zero : now - last);
            last = now;
            frames++;
            if (BootTimeline.Enabled) BootTimeline.Mark("early frame " + frames);
        }
        return (frames, clock, GameRandom.Save());
    }

    /// <summary>
    /// Whether <see cref="Run"/> starts the game on a worker while the window opens. Only for a window
    /// that takes long to open: the worker's frames take their time from the clock.
    /// </summary>
    protected virtual bool StartsBesideWindow => false;

    /// <summary>
    /// On the window's thread, the window open, while the worker still starts the game: work the first
    /// frames the window shows would do (loading what they draw). It must not touch the engine, and it
    /// stops once <paramref name="gameStarted"/> says the worker is done, so the game never waits for it.
    /// </summary>
    protected virtual void PrepareFirstFrames(Func<bool> gameStarted) { }

    /// <summary>The window is open and the frame loop runs on its thread from the next frame on.</summary>
    protected virtual void WindowFramesBegin() { }

    /// <summary>Ends the game (the quit and shutdown events: pending saves are written), then closes the window.</summary>
    public void Stop()
    {
        try
        {
            Engine.Shutdown();
        }
        finally
        {
            if (_windowOpen)
            {
                _windowOpen = false;
                CloseWindow();
            }
        }
    }

    /// <param name="frames">Frames already run before the window's (by the worker of the start).</param>
    /// <param name="clock">Running since the first frame.</param>
    private int RunFrames(int? limit, IGameBoot boot, int frames, Stopwatch clock)
    {
        var playing = false;
        while (!Engine.QuitRequested && (limit == null || frames < limit))
        {
            if (!BeginFrame())
            {
                Engine.Quit();
                break;
            }
            Engine.Frame(FrameDelta());
            frames++;
            EndFrame(frames);
            if (playing) continue;
            if (BootTimeline.Enabled) BootTimeline.Mark("frame " + frames);
            if (boot.IsPlaying(Engine))
            {
                playing = true;
                FirstGameplayFrame(frames);
            }
        }

        // a counted run is a test run: say how fast it went
        var seconds = clock.Elapsed.TotalSeconds;
        if (limit != null && seconds > 0)
            Log.Info($"{frames} frames in {seconds:0.00} s ({frames / seconds:0.0} frames per second)");
        return frames;
    }

    /// <summary>Raised once, after the first frame that showed the game being played (<see cref="IGameBoot.IsPlaying"/>).</summary>
    public event Action OnPlaying;

    private void FirstGameplayFrame(int frames)
    {
        try
        {
            OnPlaying?.Invoke();
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
        if (!ReportBoot) return;
        Log.Info($"First gameplay frame {frames} at {BootTimeline.SinceProcessStart():0} ms from process start");
        if (BootTimeline.Enabled)
            Log.Info("Boot timeline (ms from process start): " + BootTimeline.Describe()
                     + $"; collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms, allocated {GC.GetTotalAllocatedBytes() / 1048576} MB");
        Engine.Quit();
    }

    /// <summary>Opens the window (a headless host has none); throws <see cref="HostException"/> when it cannot.</summary>
    protected abstract void OpenWindow();

    protected virtual void CloseWindow() { }

    /// <summary>The device sounds play through; the engine's audio system owns and closes it.</summary>
    protected abstract IAudioDevice OpenAudioDevice();

    /// <summary>Adds the host's own pointer input (the mouse and touch points, or a test's script).</summary>
    protected abstract void InstallPointer();

    protected virtual void InstallRenderers() { }

    /// <summary>Before each frame of a run: false when the window was closed.</summary>
    protected virtual bool BeginFrame() => true;

    /// <summary>How long the frame about to run took.</summary>
    protected abstract TimeSpan FrameDelta();

    /// <summary>After each frame of a run, with the count of frames run so far.</summary>
    protected virtual void EndFrame(int frames) { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Stop();
        }
        finally
        {
            Engine.Dispose();
            Disposed();
        }
    }

    /// <summary>After the engine is gone.</summary>
    protected virtual void Disposed() { }
}
