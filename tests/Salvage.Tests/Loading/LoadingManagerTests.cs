/*
 * Checks how LoadingManager loads sets of scenes: progress, the time the screen is held, unloading
 * of the previous set, start-up scenes and failures. Each test installs a catalogue in the engine
 * if it needs one, constructs the manager with a config, starts a load and then steps the host,
 * since loads advance only with its frames. Most use real content written to a temporary library;
 * the progress test uses a slow catalogue, so that loads span a known number of frames.
 */
using Implementations.Frame;
using Implementations.Loading;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Content;

namespace Salvage.Tests.Loading;

/// <summary>A catalogue whose scene loads take a set number of frames, reporting progress on the way.</summary>
internal sealed class SlowSceneCatalog : IAssetCatalog
{
    private readonly Engine _engine;
    private readonly int _frames;

    public SlowSceneCatalog(Engine engine, int frames)
    {
        _engine = engine;
        _frames = frames;
    }

    /// <summary>
    /// Besides giving the time of each load, the number of entries tells the progress test how many
    /// scenes have finished so far.
    /// </summary>
    public readonly Dictionary<string, long> CompletedAtTicks = new();

    public AssetOperation<Scene> LoadSceneAsync(string key, LoadSceneMode mode, bool activateOnLoad = true, int priority = 100)
    {
        // This local is shared: Run writes it and the operation reads it through the lambda
        // whenever its progress is asked for.
        var progress = 0f;
        var operation = new AssetOperation<Scene>(() => progress);
        // Run goes on synchronously up to its first await, and it uses the operation, so the
        // operation has to be created first.
        Run().Forget();
        return operation;

        async Task Run()
        {
            for (var frame = 0; frame < _frames; frame++)
            {
                // With 4 frames this reports 0, 0.25, 0.5 and 0.75. It never reports 1; completion
                // is signalled by Complete alone.
                progress = (float)frame / _frames;
                await Routines.NextFrame();
            }
            // Recorded before Complete, so code that resumes on completion already sees this scene
            // counted as loaded.
            CompletedAtTicks[key] = _engine.Clock.ScaledTicks;
            operation.Complete(_engine.Scenes.CreateScene(key));
        }
    }

    public void SetActiveScene(Scene scene) => _engine.Scenes.SetActiveScene(scene);

    public bool Contains(string key) => true;
    /// <summary>
    /// The loading tests do not need the members that throw, so a call that strays into one fails
    /// at once instead of returning a made-up result.
    /// </summary>
    public AssetOperation<SceneObject> InstantiateAsync(string key, Transform parent, bool instantiateInWorldSpace = false) => throw new NotSupportedException();
    public AssetOperation<T> LoadAssetAsync<T>(string key) where T : class => throw new NotSupportedException();
    public bool ReleaseInstance(SceneObject instance) => throw new NotSupportedException();
    public void ReleaseAsset(string key) => throw new NotSupportedException();
    public AssetOperation<Scene> UnloadSceneAsync(string key) => throw new NotSupportedException();
    public EngineObject Copy(EngineObject original, Transform parent) => throw new NotSupportedException();
}

public sealed class LoadingManagerTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);
    private readonly LoadingManager _loading = new();

    public LoadingManagerTests()
    {
        // Each valid scene has one named object. "Walkr" matches no known class, which makes
        // scenes/Broken fail while it loads.
        _content
            .Write("scenes/Bootstrap", """{ "objects": [ { "name": "Scope" } ] }""")
            .Write("scenes/Level1", """{ "objects": [ { "name": "Floor1" } ] }""")
            .Write("scenes/Level1Enemies", """{ "objects": [ { "name": "Enemies1" } ] }""")
            .Write("scenes/Level2", """{ "objects": [ { "name": "Floor2" } ] }""")
            .Write("scenes/Shared", """{ "objects": [ { "name": "Lights" } ] }""")
            .Write("scenes/Broken", """{ "objects": [ { "components": [ { "$type": "Walkr" } ] } ] }""");
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private static LoadingData Set(params LoadingParameters[] parameters)
    {
        var data = new LoadingData();
        data.LoadingParameters.AddRange(parameters);
        return data;
    }

    private static LoadingParameters Scene(string key, bool active = false, bool unloadable = false)
        => new(new AssetReference(key), LoadSceneMode.Additive, active, unloadable);

    /// <summary>
    /// Short steps give the half-second hold a resolution of 10 ms, or about 50 frames.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(10);

    private void StepUntilDone(Task task)
    {
        Assert.True(_host.StepUntil(() => task.IsCompleted, 1000, Frame), "the load did not finish");
        // The task is complete here, so this does not block; it rethrows the load's own exception
        // instead of letting a failed load pass as finished.
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void A_three_scene_level_fills_the_bar_in_three_bands_and_holds_half_a_second()
    {
        var catalog = new SlowSceneCatalog(_host.Engine, 4);
        _host.Engine.AddSystem(catalog);
        _loading.Construct(new LoadingConfig());
        var seen = new List<(float Progress, int Loaded)>();
        // Pairs each progress value with the number of scenes loaded at that moment, which is the
        // band the value should fall in.
        _loading.LoadingScreen.OnProgressChanged += value => seen.Add((value, catalog.CompletedAtTicks.Count));
        long hiddenAt = -1;
        _loading.LoadingScreen.OnHidden += () => hiddenAt = _host.Engine.Clock.ScaledTicks;

        var load = _loading.Load(Set(Scene("scenes/A"), Scene("scenes/B"), Scene("scenes/C", active: true)));
        // Checked before any step: Load has to show the screen before it returns.
        Assert.True(_loading.LoadingScreen.IsShown);
        StepUntilDone(load);

        for (var band = 0; band < 3; band++)
        {
            var values = seen.Where(s => s.Loaded == band).Select(s => s.Progress).ToArray();
            Assert.Equal(4, values.Length);
            // Scene n of three owns the range from n/3 up to, but not including, (n+1)/3. For the
            // second scene, a report of 0.5 would land at (1 + 0.5) / 3 = 0.5. The small margin
            // keeps the start of the next band out.
            Assert.All(values, v => Assert.InRange(v, band / 3f, (band + 1) / 3f - 1e-6f));
        }
        // Equal to its own sorted copy means that the bar never moves backwards, including any
        // values sent after the last scene has loaded.
        Assert.Equal(seen.Select(s => s.Progress).OrderBy(v => v), seen.Select(s => s.Progress));
        Assert.False(_loading.LoadingScreen.IsShown);
        var held = TimeSpan.FromTicks(hiddenAt - catalog.CompletedAtTicks["scenes/C"]);
        // The hold is counted from the end of the last scene's load, not from the start of
        // loading. Time moves in whole frames, so it may run over by up to one.
        Assert.InRange(held, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(0.5) + Frame);
        Assert.Equal("scenes/C", _host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_set_that_loads_within_a_frame_still_shows_the_screen_and_holds_it()
    {
        AssetCatalog.Install(_host.Engine, _content.Library);
        _loading.Construct(new LoadingConfig());
        var shown = 0;
        _loading.LoadingScreen.OnShown += () => shown++;

        var load = _loading.Load(Set(Scene("scenes/Level1", active: true)));
        // After 30 ms the scene is there but the screen must still be up; the further 600 ms take
        // the clock past the half-second hold.
        _host.Step(3, Frame);
        Assert.NotNull(_host.Scenes.GetSceneByName("scenes/Level1"));
        Assert.True(_loading.LoadingScreen.IsShown);
        _host.StepMilliseconds(600, 10);

        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(1, shown);
        Assert.False(_loading.LoadingScreen.IsShown);
        Assert.Equal("scenes/Level1", _host.Scenes.ActiveScene.Name);
        Assert.Equal("Floor1", _host.Scenes.ActiveScene.RootObjects.Single().Name);
    }

    [Fact]
    public void The_next_level_unloads_the_previous_set_except_its_unloadable_scenes()
    {
        AssetCatalog.Install(_host.Engine, _content.Library);
        _loading.Construct(new LoadingConfig());
        // An "unloadable" scene is one that the manager may not unload: scenes/Shared carries the
        // flag and survives the next load, while the two scenes without it go.
        StepUntilDone(_loading.Load(Set(Scene("scenes/Level1", active: true), Scene("scenes/Level1Enemies"), Scene("scenes/Shared", unloadable: true))));

        StepUntilDone(_loading.Load(Set(Scene("scenes/Level2", active: true))));

        Assert.Null(_host.Scenes.GetSceneByName("scenes/Level1"));
        Assert.Null(_host.Scenes.GetSceneByName("scenes/Level1Enemies"));
        Assert.NotNull(_host.Scenes.GetSceneByName("scenes/Shared"));
        Assert.Equal("scenes/Level2", _host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_set_whose_scenes_are_all_unloadable_stays_loaded()
    {
        AssetCatalog.Install(_host.Engine, _content.Library);
        _loading.Construct(new LoadingConfig());
        StepUntilDone(_loading.Load(Set(Scene("scenes/Level1", unloadable: true), Scene("scenes/Shared", unloadable: true))));

        // With nothing in the previous set to unload, the second load must still run to its end.
        StepUntilDone(_loading.Load(Set(Scene("scenes/Level2"))));

        Assert.NotNull(_host.Scenes.GetSceneByName("scenes/Level1"));
        Assert.NotNull(_host.Scenes.GetSceneByName("scenes/Shared"));
    }

    [Fact]
    public void Start_up_scenes_load_before_the_manager_counts_as_initialised()
    {
        AssetCatalog.Install(_host.Engine, _content.Library);
        // Bootstrap is loaded in Single mode and so comes first; a Single load after the additive
        // one would replace scenes/Shared.
        var basics = Set(new LoadingParameters(new AssetReference("scenes/Bootstrap"), LoadSceneMode.Single, isActive: true), Scene("scenes/Shared"));
        _loading.Construct(new LoadingConfig(basics));

        _loading.Initialize();

        // Initialize only starts the load. Callers have to watch IsInitialized, which turns true
        // after further frames.
        Assert.False(_loading.IsInitialized);
        Assert.True(_host.StepUntil(() => _loading.IsInitialized, 100, Frame));
        Assert.Equal("scenes/Bootstrap", _host.Scenes.ActiveScene.Name);
        Assert.NotNull(_host.Scenes.GetSceneByName("scenes/Shared"));
    }

    [Fact]
    public void Without_start_up_scenes_the_manager_is_initialised_at_once()
    {
        _loading.Construct(new LoadingConfig());

        _loading.Initialize();

        Assert.True(_loading.IsInitialized);
        // No catalogue is installed in this test, so neither Initialize without start-up scenes
        // nor Load with null may need one. A null set gives a task that is already complete.
        Assert.True(_loading.Load(null).IsCompletedSuccessfully);
    }

    [Fact]
    public void A_scene_that_fails_to_load_ends_the_wait_and_reaches_the_caller_and_the_log()
    {
        using var log = Log.Capture();
        AssetCatalog.Install(_host.Engine, _content.Library);
        _loading.Construct(new LoadingConfig());

        // The broken scene stands in the middle to show that scenes load in order and that the
        // first failure ends the set: Level2 is never loaded.
        var load = _loading.Load(Set(Scene("scenes/Level1"), Scene("scenes/Broken"), Scene("scenes/Level2")));
        Assert.True(_host.StepUntil(() => load.IsCompleted, 100, Frame), "a failed scene load left the loading waiting");

        // The task wraps its failure in an AggregateException, so the content error has to be
        // unwrapped first.
        Assert.IsType<ContentException>(load.Exception!.GetBaseException());
        Assert.False(_loading.LoadingScreen.IsShown);
        Assert.Contains(log.Errors, e => e.StartsWith("Scene 'scenes/Broken' failed to load"));
        Assert.Null(_host.Scenes.GetSceneByName("scenes/Level2"));
    }

    [Fact]
    public void A_failed_start_up_scene_is_logged_and_leaves_the_manager_uninitialised()
    {
        using var log = Log.Capture();
        AssetCatalog.Install(_host.Engine, _content.Library);
        _loading.Construct(new LoadingConfig(Set(Scene("scenes/Broken"))));

        _loading.Initialize();
        _host.Step(10, Frame);

        Assert.False(_loading.IsInitialized);
        // Initialize hands no task back to the caller here, so the log is where the failure shows
        // up.
        Assert.Contains(log.Errors, e => e.Contains("unknown class 'Walkr'"));
    }

    [Fact]
    public void Loading_data_is_authored_as_content()
    {
        // The "$asset" value becomes the Key of an AssetReference, and "$type" names the class
        // without a namespace.
        _content.Write("loading/Level1", """
        { "$type": "LoadingData", "_loadingParameters": [
          { "_assetReference": { "$asset": "scenes/Level1" }, "_loadSceneMode": "Additive", "_isActive": true },
          { "_assetReference": { "$asset": "scenes/Shared" }, "_loadSceneMode": "Additive", "_isUnloadable": true } ] }
        """);

        var data = _content.Library.LoadAsset<LoadingData>("loading/Level1");

        Assert.Equal(2, data.LoadingParameters.Count);
        Assert.Equal("scenes/Level1", data.LoadingParameters[0].AssetReference.Key);
        Assert.True(data.LoadingParameters[0].IsActive);
        Assert.True(data.LoadingParameters[1].IsUnloadable);
    }

    [Fact]
    public void The_installer_registers_an_entry_point_that_starts_the_start_up_load()
    {
        AssetCatalog.Install(_host.Engine, _content.Library);
        var builder = new ContainerBuilder();
        new LoadingManagerInstaller(new LoadingConfig(Set(Scene("scenes/Shared")))).Install(builder);

        using var resolver = builder.Build();
        // This is the container's own manager, not the _loading field. Nothing here calls
        // Initialize, so the registered entry point must start the load.
        var manager = resolver.Resolve<LoadingManager>();

        Assert.False(manager.IsInitialized);
        Assert.True(_host.StepUntil(() => manager.IsInitialized, 100, Frame));
        Assert.NotNull(_host.Scenes.GetSceneByName("scenes/Shared"));
    }
}
