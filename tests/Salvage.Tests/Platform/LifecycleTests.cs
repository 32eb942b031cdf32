/*
 * Pins down when component hooks run and what activation, failure and destruction do to them.
 * Small private components record or count their calls, and a headless host steps frames by hand,
 * so a test can compare the exact sequence after each action. xUnit builds a new instance of the
 * class for each test, which gives it a fresh host and, through the constructor, an empty call
 * list.
 */
using Salvage.Platform;

namespace Salvage.Tests.Platform;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so it outlives a test and has to be cleared by the constructor. xUnit runs the
        /// tests of one class one after another, so their entries do not mix.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Tag = "r";
        protected override void Awake() => Calls.Add(Tag + ":Awake");
        protected override void OnEnable() => Calls.Add(Tag + ":OnEnable");
        protected override void Start() => Calls.Add(Tag + ":Start");
        protected override void Update() => Calls.Add(Tag + ":Update");
        protected override void LateUpdate() => Calls.Add(Tag + ":LateUpdate");
        protected override void FixedUpdate() => Calls.Add(Tag + ":FixedUpdate");
        protected override void OnDisable() => Calls.Add(Tag + ":OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + ":OnDestroy");
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected override void Update()
        {
            // Counted before the throw, so the count shows that the component still gets its turn
            // after an earlier failure.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class SelfDestroyer : Component
    {
        public SceneObject Victim;
        protected override void Update() => EngineObject.Destroy(Victim);
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Hooks_run_in_lifecycle_order_and_a_frame_runs_start_fixed_update_update_late_update()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Awake and OnEnable have run by the time AddComponent returns; Start waits for the first
        // frame.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Calls);

        // 20 ms is enough for one fixed step, so FixedUpdate appears once in the list.
        _host.Step(1, TimeSpan.FromMilliseconds(20));
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        EngineObject.Destroy(obj);
        // No frame is stepped after Destroy, so the closing hooks must run inside the call,
        // OnDisable first.
        Assert.Equal(new[] { "r:OnDisable", "r:OnDestroy" }, Recorder.Calls);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Awake_waits_until_the_object_is_active_in_the_hierarchy()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and stays true; the inactive parent alone holds back
        // its hooks.
        Assert.True(child.ActiveSelf);

        _host.Step();
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Calls);
        parent.SetActive(false);
        Assert.Equal("r:OnDisable", Recorder.Calls[^1]);
    }

    [Fact]
    public void A_disabled_component_wakes_but_does_not_run()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        // Disabled while the object is still inactive, that is, before Awake has run. Otherwise
        // OnEnable would already be in the list.
        recorder.Enabled = false;
        obj.SetActive(true);
        _host.Step(2);
        Assert.Equal(new[] { "r:Awake" }, Recorder.Calls);

        recorder.Enabled = true;
        // Start was held back through the two earlier frames and runs now. The short 5 ms frame
        // brings no fixed step, hence no FixedUpdate in the list.
        _host.Step(1, TimeSpan.FromMilliseconds(5));
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        var thrower = new SceneObject("t").AddComponent<Thrower>();
        var counter = new SceneObject("c").AddComponent<Counter>();
        _host.Step(3);
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, counter.Updates);
        // One error per frame: the thrower fails in each of the three frames and is not switched
        // off after the first.
        Assert.Equal(3, log.Errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void Destroying_an_object_during_update_neither_skips_nor_repeats_the_others()
    {
        // the destroyer runs first and removes a counter before that counter's turn
        var destroyer = new SceneObject("d").AddComponent<SelfDestroyer>();
        var counters = Enumerable.Range(0, 5).Select(i => new SceneObject("c" + i).AddComponent<Counter>()).ToArray();
        destroyer.Victim = counters[1].SceneObject;
        _host.Step();
        // Counter 1 is gone before its turn and stays at 0. A loop that removed it in place
        // without care could skip counter 2 or run it twice, which would show here as 0 or 2.
        Assert.Equal(new[] { 1, 0, 1, 1, 1 }, counters.Select(c => c.Updates));
        destroyer.Victim = counters[3].SceneObject;
        _host.Step();
        // Counter 3 ran in the first frame and is destroyed before its second turn, so it stops at
        // 1 while the survivors reach 2.
        Assert.Equal(new[] { 2, 0, 2, 1, 2 }, counters.Select(c => c.Updates));
        Assert.False(counters[1].Exists());
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_and_lookups_ignore_destroyed_components()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var counter = child.AddComponent<Counter>();
        Assert.Same(counter, parent.GetComponentInChildren<Counter>());

        EngineObject.Destroy(counter);
        Assert.Null(child.GetComponent<Counter>());
        // Destroying a component leaves the object that held it alive.
        Assert.True(child.Exists());

        EngineObject.Destroy(parent);
        Assert.False(child.Exists());
        Assert.DoesNotContain(parent, _host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Components_in_children_skip_inactive_branches_unless_asked()
    {
        var root = new SceneObject("root");
        var on = new SceneObject("on", root.Transform);
        var off = new SceneObject("off", root.Transform);
        on.AddComponent<Counter>();
        off.AddComponent<Counter>();
        off.SetActive(false);
        var found = new List<Counter>();
        root.GetComponentsInChildren(found);
        Assert.Single(found);
        root.GetComponentsInChildren(found, includeInactive: true);
        // The list still held one entry from the first call. A count of 2 rather than 3 shows that
        // the lookup replaces the contents instead of appending.
        Assert.Equal(2, found.Count);
    }
}
