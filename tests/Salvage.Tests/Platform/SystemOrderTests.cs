/*
 * Compares the order in which systems run, or are listed, with the order they declare. The first
 * test adds recorders to a host and reads back the calls of one frame, phase by phase. The others
 * touch the engine's own systems through their accessors, before and after shutdown, and look at
 * what the engine then holds.
 */
using Salvage.Platform;

namespace Salvage.Tests.Platform;

/// <summary>Every phase of the frame runs the engine's systems in their declared order, whichever was touched first.</summary>
public class SystemOrderTests
{
    private sealed class Recorder : IEngineSystem
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Recorder(SystemOrder order, string name, List<string> calls)
        {
            // Order decides the place among the systems, while the name only labels the entries in
            // the shared call list.
            Order = order;
            _name = name;
            _calls = calls;
        }

        public SystemOrder Order { get; }

        public void EarlyUpdate() => _calls.Add("early " + _name);
        public void FixedStep(float deltaTime) => _calls.Add("fixed " + _name);
        public void AfterUpdate() => _calls.Add("after " + _name);
        public void AfterLateUpdate() => _calls.Add("late " + _name);
        public void Render() => _calls.Add("render " + _name);
    }

    [Fact]
    public void A_system_added_late_runs_in_its_declared_place_in_every_phase()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var calls = new List<string>();
        // added in the wrong order on purpose: the UI overlay first, the input last
        host.Engine.AddSystem(new Recorder(SystemOrder.UiRendering, "ui", calls));
        host.Engine.AddSystem(new Recorder(SystemOrder.Rendering, "scene", calls));
        // Has the same order as the system before it. The expected list puts scene ahead of
        // scene2, so systems of equal order keep the order in which they were added.
        host.Engine.AddSystem(new Recorder(SystemOrder.Rendering, "scene2", calls));
        host.Engine.AddSystem(new Recorder(SystemOrder.Input, "input", calls));

        host.Step(1, TimeSpan.FromMilliseconds(20)); // one fixed step

        // Picks one phase out of the mixed list and keeps the order of its calls. The space ends
        // the phase word, so the prefix matches it whole.
        string[] Phase(string phase) => calls.Where(c => c.StartsWith(phase + " ", StringComparison.Ordinal)).ToArray();
        foreach (var phase in new[] { "early", "fixed", "after", "late", "render" })
            Assert.Equal(new[] { "input", "scene", "scene2", "ui" }.Select(n => phase + " " + n), Phase(phase));
    }

    [Fact]
    public void The_engine_systems_touched_in_reverse_stand_in_the_declared_order()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var engine = host.Engine;

        // touched as game code happens to touch them: the last in the declared order first
        new SceneObject("button", null, active: false).AddComponent<Button>().SceneObject.SetActive(true);
        Assert.NotNull(AudioSystem.Current);
        Assert.NotNull(TweenSystem.Current);
        Assert.NotNull(AnimationSystem.Current);
        var navigation = engine.GetOrAddSystem<NavigationSystem>();
        Assert.NotNull(PhysicsSystem.Current);
        var pointer = PointerDevice.Current;

        // The button at the top brings in the Ui system and the pointer device stands for Input.
        // The sequence is almost the reverse of how they were touched, so a plain append would
        // fail.
        var expected = new[] { SystemOrder.Input, SystemOrder.Physics, SystemOrder.Navigation, SystemOrder.Animation, SystemOrder.Tweens, SystemOrder.Audio, SystemOrder.Ui };
        Assert.Equal(expected, engine.Systems.Select(s => s.Order));
        // found again, not made twice
        Assert.Same(navigation, engine.GetOrAddSystem<NavigationSystem>());
        Assert.Same(pointer, engine.GetOrAddSystem<PointerDevice>());
        Assert.Equal(expected.Length, engine.Systems.Count);
    }

    [Fact]
    public void A_shut_down_engine_adds_no_system()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        // Touched before the shutdown so that it already exists; the lookup below still finds this
        // same instance.
        var physics = PhysicsSystem.Current;
        host.Engine.Shutdown();

        Assert.Same(physics, host.Engine.GetOrAddSystem<PhysicsSystem>());
        // A system that did not exist before the shutdown gives null here instead of an exception,
        // so late callers must expect null.
        Assert.Null(host.Engine.GetOrAddSystem<TweenSystem>());
        Assert.Null(AudioSystem.Current);
    }
}
