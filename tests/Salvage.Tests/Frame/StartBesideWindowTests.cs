using Implementations.Frame;
using Implementations.Loading;
using Salvage.Platform;

namespace Salvage.Tests.Frame;

/// <summary>
/// A host whose window is slow to open starts the game on a worker meanwhile and takes the frame loop
/// over once the window is there: the shipped game booted that way.
/// </summary>
public class StartBesideWindowTests
{
    [Fact]
    public void The_worker_loads_the_first_level_and_the_window_shows_its_loading_screen_holding()
    {
        using var log = Log.Capture();
        var boot = new WatchedBoot(new GameBoot());
        using var host = new SlowWindowHost(boot);

        var frames = host.Run(boot, 300);

        Assert.Equal(300, frames);
        Assert.True(boot.EarlyFrames > 0, "no frame ran before the window opened");
        Assert.NotEqual(host.WindowThread, boot.EarlyThread);
        // the window's first frame already has the level, behind the loading screen's hold
        Assert.Equal(boot.EarlyFrames + 1, host.FirstWindowFrame);
        Assert.True(host.HoldingAtFirstWindowFrame, "the loading screen was not holding in front of the level when the window took over");
        Assert.True(host.LevelLoadedAtFirstWindowFrame, "the first level was not in when the window took over");
        // then the game goes on on the window's thread: the hold ends, the level is played, its random source carries on
        Assert.True(boot.HiddenAtFrame > host.FirstWindowFrame, "the loading screen never went");
        Assert.Equal(host.RunSeed, host.SeedOnWindowThread);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_counted_run_too_short_for_the_level_still_ends_on_a_frame_of_the_window(int count)
    {
        var boot = new WatchedBoot(new GameBoot());
        using var host = new SlowWindowHost(boot) { WaitForScreen = false };

        var frames = host.Run(boot, count);

        Assert.Equal(count, frames);
        Assert.Equal(count, host.LastWindowFrame);
    }

    [Fact]
    public void A_window_that_cannot_open_is_the_error_reported_and_the_worker_is_over_by_then()
    {
        var boot = new WatchedBoot(new GameBoot());
        using var host = new SlowWindowHost(boot) { Fails = true };

        var error = Assert.Throws<HostException>(() => host.Run(boot, null));

        Assert.Equal("no display", error.Message);
        Assert.True(host.Engine.IsShutDown);
        var asked = boot.Asked;
        Thread.Sleep(100);
        Assert.Equal(asked, boot.Asked);
    }

    /// <summary>The shipped boot, noting what the worker did and when the loading screen left.</summary>
    private sealed class WatchedBoot : IGameBoot
    {
        private readonly GameBoot _boot;
        private LoadingManager _loading;

        public WatchedBoot(GameBoot boot) => _boot = boot;

        public readonly ManualResetEventSlim ScreenNeeded = new();
        public int EarlyFrames, HiddenAtFrame = -1, EarlyThread;
        private volatile int _asked;

        public int Asked => _asked;

        public void Install(Engine engine) => _boot.Install(engine);
        public Scene LoadFirstScene(Engine engine) => _boot.LoadFirstScene(engine);
        public void ReportReplay(Engine engine, int frames) { }
        public void InstallPlayer(Engine engine) => _boot.InstallPlayer(engine);

        public bool NeedsScreen(Engine engine)
        {
            // asked before each of the worker's frames, so one fewer frames than askings ran
            EarlyFrames = _asked++;
            EarlyThread = Environment.CurrentManagedThreadId;
            var needs = _boot.NeedsScreen(engine);
            if (needs) ScreenNeeded.Set();
            return needs;
        }

        public bool IsPlaying(Engine engine) => _boot.IsPlaying(engine);

        public LoadingManager Loading(Engine engine)
        {
            if (_loading != null) return _loading;
            foreach (var root in engine.Scenes.DontDestroyOnLoadScene.RootObjects)
                if (root.GetComponent<GameScope>() is { Container: not null } scope)
                    _loading = (LoadingManager)scope.Container.Resolve(typeof(LoadingManager));
            return _loading;
        }
    }

    /// <summary>
    /// A window that opens once the worker says the game needs the screen (or at once), or fails; frames of
    /// 1/60 s; a scripted pointer, no sound.
    /// </summary>
    private sealed class SlowWindowHost : GameHost
    {
        private readonly WatchedBoot _boot;
        private readonly string _data;
        private int _frames;

        public SlowWindowHost(WatchedBoot boot) : base(new EngineOptions { DataPath = NewDataFolder(), LogToFile = false })
        {
            _boot = boot;
            _data = Engine.Options.DataPath;
        }

        private static string NewDataFolder()
        {
            var path = Path.Combine(Path.GetTempPath(), "salvage-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
            return path;
        }

        public bool WaitForScreen { get; init; } = true;
        public bool Fails { get; init; }
        public int WindowThread, FirstWindowFrame = -1, LastWindowFrame, SeedOnWindowThread;
        public bool HoldingAtFirstWindowFrame, LevelLoadedAtFirstWindowFrame;

        protected override bool StartsBesideWindow => true;

        protected override void OpenWindow()
        {
            WindowThread = Environment.CurrentManagedThreadId;
            // fails while the worker runs the game's first frames
            if (Fails && _boot.Asked == 0) SpinWait.SpinUntil(() => _boot.Asked > 0, TimeSpan.FromSeconds(30));
            if (Fails) throw new HostException("no display");
            if (WaitForScreen) Assert.True(_boot.ScreenNeeded.Wait(TimeSpan.FromSeconds(30)), "the worker never got to the level");
            Screen.ResetToDefault();
        }

        protected override IAudioDevice OpenAudioDevice() => new SilentAudioDevice();

        protected override void InstallPointer() => ScriptedPointerInput.Install(Engine);

        protected override TimeSpan FrameDelta() => HeadlessHost.DefaultDelta;

        protected override bool BeginFrame()
        {
            Assert.Equal(WindowThread, Environment.CurrentManagedThreadId);
            return true;
        }

        protected override void EndFrame(int frames)
        {
            LastWindowFrame = frames;
            if (FirstWindowFrame < 0)
            {
                FirstWindowFrame = frames;
                SeedOnWindowThread = GameRandom.Seed;
                var loading = _boot.Loading(Engine);
                HoldingAtFirstWindowFrame = loading?.IsHolding == true && loading.LoadingScreen.IsShown;
                LevelLoadedAtFirstWindowFrame = Engine.Scenes.LoadedScenes.Any(s => s.Name == "scenes/Level1");
            }
            if (_boot.HiddenAtFrame < 0 && _boot.Loading(Engine) is { } shown && !shown.LoadingScreen.IsShown && !shown.IsHolding && frames > FirstWindowFrame)
                _boot.HiddenAtFrame = frames;
        }

        protected override void Disposed()
        {
            try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
