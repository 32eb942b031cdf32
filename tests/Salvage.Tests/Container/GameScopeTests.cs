/*
 * Drives a GameScope through start-up, a scene change and application end on a headless engine
 * host, and checks the order in which things happen. FirstScene builds a scene whose scope holds
 * two lists of installers; nothing is installed until the host takes its first step, so a test
 * calls FirstScene, then Step, and only then resolves from the container. The fixtures append
 * their calls to one shared list, _journal, whose order is what the tests assert.
 */
using Implementations.Frame;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Tests.Container;

public sealed class GameScopeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
    private readonly LogCapture _log = Log.Capture();
    private readonly List<string> _journal = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    // --- fixtures -------------------------------------------------------------------------------

    public sealed class Journal
    {
        /// <summary>
        /// Has no initial value: FirstScene sets it to the test's own _journal list, so what a
        /// fixture adds is visible to the asserts.
        /// </summary>
        public List<string> Lines;
    }

    private sealed class JournalInstaller : IInstaller
    {
        private readonly Journal _journal;

        public JournalInstaller(Journal journal) => _journal = journal;

        public void Install(IContainerBuilder builder)
        {
            _journal.Lines.Add("services install");
            builder.RegisterInstance(_journal).AsSelf();
        }

        private void Construct(Journal journal) => journal.Lines.Add("services construct");
    }

    private sealed class ProbeInstaller : IInstaller
    {
        private readonly Journal _journal;

        public ProbeInstaller(Journal journal) => _journal = journal;

        public void Install(IContainerBuilder builder)
        {
            _journal.Lines.Add("managers install");
            builder.RegisterEntryPoint<Probe>();
        }

        /// <summary>
        /// Reached by injection and not by Install; its line in the journal shows when the scope
        /// injects its managers installers.
        /// </summary>
        private void Construct(IObjectResolver objectResolver) => _journal.Lines.Add("managers construct");
    }

    public sealed class Probe : IInitializable, IDisposable
    {
        private Journal _journal;

        public GameManager GameManager;

        /// <summary>
        /// Injection must come before Initialize, because Initialize and Dispose write through the
        /// _journal field set here.
        /// </summary>
        public void Construct(Journal journal, GameManager gameManager)
        {
            _journal = journal;
            GameManager = gameManager;
        }

        public void Initialize() => _journal.Lines.Add("probe initialize");

        public void Dispose() => _journal.Lines.Add("probe dispose");
    }

    private sealed class EmptySceneSource : ISceneSource
    {
        public bool Knows(string key) => key == "Next";

        /// <summary>
        /// The scene stays empty, so an object found alive after the load cannot have come from it.
        /// </summary>
        public void Build(string key, Scene scene)
        {
        }
    }

    private GameEventsProvider _template;

    /// <summary>The first scene: one object with the scope and the bootstrap, and an inactive template.</summary>
    private GameScope FirstScene()
    {
        var journal = new Journal { Lines = _journal };
        _template = new SceneObject("Game Events", null, active: false).AddComponent<GameEventsProvider>();
        var root = new SceneObject("Bootstrap");
        var scope = root.AddComponent<GameScope>();
        scope.ServicesInstallers.Add(new JournalInstaller(journal));
        scope.ManagersInstallers.Add(new GameManagerInstaller(_template));
        scope.ManagersInstallers.Add(new ProbeInstaller(journal));
        root.AddComponent<BootstrapController>().GameScope = scope;
        return scope;
    }

    // --- start-up -------------------------------------------------------------------------------

    [Fact]
    public void StartUpSurvivesSceneChangesBuildsOnceAndInjectsTheInstallersAfterTheInitializeCalls()
    {
        // Differs from the 60 asserted below, so that assert proves start-up sets the frame rate.
        _host.Engine.TargetFrameRate = 30;
        var scope = FirstScene();
        var survivors = _host.Scenes.DontDestroyOnLoadScene;

        Assert.Same(survivors, scope.SceneObject.Scene);
        Assert.False(scope.IsBuilt);

        _host.Step();

        Assert.Equal(60, _host.Engine.TargetFrameRate);
        // Services installers go before managers installers, the entry point is initialized next,
        // and the Construct calls on the installers themselves come last.
        Assert.Equal(new[]
        {
            "services install", "managers install", "probe initialize", "services construct", "managers construct",
        }, _journal);
        Assert.Throws<InvalidOperationException>(() => scope.Build());
        Assert.Empty(_log.Errors);

        // The provider the manager listens to is a new surviving object, not the template.
        var gameManager = scope.Container.Resolve<GameManager>();
        // Single fails on none and on more than one, so start-up must add exactly one surviving
        // root besides the scope's object.
        var copy = Assert.Single(survivors.RootObjects, o => o != scope.SceneObject);
        Assert.NotSame(_template.SceneObject, copy);
        Assert.NotNull(copy.GetComponent<GameEventsProvider>());

        _host.Scenes.AddSource(new EmptySceneSource());
        _host.Scenes.LoadScene("Next");
        _host.Step();

        Assert.True(scope.Exists());
        Assert.True(copy.Exists());
        Assert.Same(gameManager, scope.Container.Resolve<Probe>().GameManager);
        // Counts the matching lines: a second one would mean that the scene change started the
        // entry point again.
        Assert.Single(_journal, "probe initialize");
    }

    // --- application lifecycle relay ------------------------------------------------------------

    [Theory]
    [InlineData(false, 2, 1)]
    [InlineData(true, 0, 0)]
    public void PauseAndResumeRaisePauseTwiceAndQuitRaisesQuitOnceUntilTheManagerIsDisposed(
        bool disposeFirst, int expectedPauses, int expectedQuits)
    {
        var scope = FirstScene();
        _host.Step();
        var gameManager = scope.Container.Resolve<GameManager>();
        int pauses = 0, quits = 0;
        gameManager.OnApplicationPause += () => pauses++;
        gameManager.OnApplicationQuit += () => quits++;
        if (disposeFirst)
            gameManager.Dispose();

        // Going into pause and out of it gives the 2 of the first case. In the second the handlers
        // stay subscribed, yet a disposed manager raises nothing.
        _host.Engine.SetPaused(true);
        _host.Engine.SetPaused(false);
        _host.Engine.Shutdown();

        Assert.Equal(expectedPauses, pauses);
        Assert.Equal(expectedQuits, quits);
    }

    [Fact]
    public void ApplicationEndDisposesTheContainerAfterTheQuitEvent()
    {
        var scope = FirstScene();
        _host.Step();
        var gameManager = scope.Container.Resolve<GameManager>();
        gameManager.OnApplicationQuit += () => _journal.Add("quit");

        _host.Engine.Shutdown();

        // Start-up has already written five lines, so Skip(5) leaves what the shutdown added: the
        // quit event has to reach its handlers while the probe is not yet disposed.
        Assert.Equal(new[] { "quit", "probe dispose" }, _journal.Skip(5));
        Assert.Null(scope.Container);
        Assert.Empty(_log.Errors);
    }
}
