/*
 * Tests what an animator calls while it plays: clip events, delivered by method name to components
 * on its object, and state behaviours, told of enter, update and exit. Most tests build a
 * controller in code, give it to a body, advance time with Step, a sixteenth of a second each, and
 * check what a recording component, behaviour or log capture collected. The last one drives the
 * animation system directly to measure its allocations.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Animation;

public class AnimatorEventTests : AnimatorFixture
{
    private sealed class Listener : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Private, yet the clip event still reaches it: the method is looked up by name, whatever
        /// its access.
        /// </summary>
        private void Footstep() => Calls.Add("step");
        public void Say(string text) => Calls.Add(text);
        public void Count(int n) => Calls.Add("n" + n);
    }

    /// <summary>
    /// Raising an int allocates nothing, unlike Listener's growing list, so this receiver cannot
    /// disturb the allocation measurement.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        private void Footstep() => Steps++;
    }

    private sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// Handed in by the test and shared: each animator's copy keeps the same list, so all
        /// entries land in one log, while Updates is counted per copy.
        /// </summary>
        public List<string> Log;
        public int Updates;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
            => Log.Add($"enter {stateInfo.Name} {layerIndex} {animator.IsInTransition(layerIndex)}");
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Updates++;
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
            => Log.Add($"exit {stateInfo.Name} {layerIndex}");
    }

    [Fact]
    public void A_clip_event_calls_its_method_once_per_pass_with_its_argument()
    {
        var clip = HoldHips("walk", 0);
        // The events are added out of time order (0.5, 0, 0.25), but the calls are expected by
        // time: start, n7, step, then the start of the second pass.
        clip.AddEvent(0.5f, "Footstep");
        clip.AddEvent(0f, "Say").StringParameter = "start";
        clip.AddEvent(0.25f, "Count").IntParameter = 7;
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Walk", clip);
        var (animator, _, _) = Body(controller);
        var listener = animator.SceneObject.AddComponent<Listener>();

        Step(48); // three passes of one second

        Assert.Equal(3, listener.Calls.Count(c => c == "step"));
        Assert.Equal(3, listener.Calls.Count(c => c == "start"));
        Assert.Equal(3, listener.Calls.Count(c => c == "n7"));
        Assert.Equal(new[] { "start", "n7", "step", "start" }, listener.Calls.Take(4));
    }

    [Fact]
    public void An_event_at_the_end_of_a_clip_that_does_not_loop_fires_once()
    {
        var clip = HoldHips("die", 0, 0.5f);
        clip.AddEvent(0.5f, "Footstep");
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Die", clip, loop: false);
        var (animator, _, _) = Body(controller);
        var listener = animator.SceneObject.AddComponent<Listener>();
        // The event at 0.5 s is not yet delivered after these eight steps. The twenty that follow
        // carry on far past the clip's end, where a repeated call would show.
        Step(8);
        Assert.Empty(listener.Calls);
        Step(20);
        Assert.Equal(new[] { "step" }, listener.Calls);
    }

    [Fact]
    public void An_event_without_receiver_is_reported_once()
    {
        using var log = Log.Capture();
        var clip = HoldHips("walk", 0, 0.25f);
        clip.AddEvent(0.1f, "Nobody");
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Walk", clip);
        Body(controller);
        // Sixteen steps play the quarter-second clip about four times, so the event comes up
        // repeatedly but is logged once.
        Step(16);
        Assert.Equal(1, log.Count("Animation event 'Nobody' of clip 'walk' on 'Body' has no receiver"));
    }

    [Fact]
    public void Behaviours_hear_enter_and_exit_in_order_and_each_animator_has_its_own_copies()
    {
        var log = new List<string>();
        var controller = new AnimatorController();
        controller.AddParameter("Go", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("A", HoldHips("a", 0)).AddBehaviour(new Recorder { Log = log })
            .AddTransition("B", 0.25f).When("Go", AnimatorConditionMode.If);
        layer.AddState("B", HoldHips("b", 1)).AddBehaviour(new Recorder { Log = log });
        var (first, _, _) = Body(controller, "first");
        var (second, _, _) = Body(controller, "second");

        Step();
        first.SetTrigger("Go");
        // Two steps stay inside the 0.25 s fade, which takes four. A's exit and B's entry are both
        // logged as it starts, hence the True in B's entry. Only the first animator got the
        // trigger; the second adds just its own entry into A.
        Step(2);

        Assert.Equal(new[] { "enter A 0 False", "enter A 0 False", "exit A 0", "enter B 0 True" }, log);
        var copies = first.GetBehaviours<Recorder>();
        Assert.Equal(2, copies.Count);
        Assert.DoesNotContain(copies[0], second.GetBehaviours<Recorder>());
        Assert.Equal(3, copies[0].Updates); // A played three steps, its last one inside the cross-fade
        // The behaviour authored in the controller is only copied from, not run, so its count
        // stays 0.
        Assert.Equal(0, ((Recorder)controller.Layers[0].States[0].Behaviours[0]).Updates);
    }

    [Fact]
    public void A_hundred_animators_step_without_allocating()
    {
        var controller = Humanoid.Controller();
        var animators = new List<Animator>();
        for (int i = 0; i < 100; i++) animators.Add(Humanoid.Build(controller, "unit" + i));
        var counter = animators[0].SceneObject.AddComponent<StepCounter>();
        // The inputs repeat after 120 frames: Speed and IsRun cycle every 40, Shoot every 30. The
        // measured run therefore meets the same inputs as the warm-up, and adding i staggers the
        // units.
        void Frames(int start, int count)
        {
            for (int frame = start; frame < start + count; frame++)
            {
                for (int i = 0; i < animators.Count; i++)
                {
                    var animator = animators[i];
                    animator.SetFloat("Speed", (frame + i) % 40 / 10f);
                    animator.SetBool("IsRun", (frame / 20 + i) % 2 == 0);
                    if ((frame + i) % 30 == 0) animator.SetTrigger("Shoot");
                }
                AnimationSystem.Current.StepAll();
            }
        }
        Step();
        Frames(0, 120); // every state entered and every event receiver found once: bindings are made, code is jitted

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120, 120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero allocations would prove little if no clip event had fired, so this checks that some
        // did.
        Assert.True(counter.Steps > 0);
        Assert.Equal(100, AnimationSystem.Current.Count);
    }
}
