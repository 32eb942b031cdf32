/*
 * Tests how AnimationsController reports tagged animator states through four events: start and
 * finish of entering, start and finish of leaving. Unit builds a small state machine, attaches the
 * controller and logs each event as text in _events; the tests then set triggers, advance frames
 * with Step and compare the log. A step is a sixteenth of a second, and xUnit makes a new instance
 * per test, so each log starts empty. The last test checks a clip event that reaches
 * PlayerAnimationMediator instead.
 */
using Implementations.Animations;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Tests.Animation;

public class AnimationsControllerTests : AnimatorFixture
{
    private sealed class Sounds
    {
    }

    /// <summary>A tagged state that also needs a service, to show the controller injects its behaviours.</summary>
    private sealed class InjectedBehaviour : AnimationBehaviour
    {
        /// <summary>
        /// Null until Construct runs, which is how a test can tell that the controller injected
        /// this state's behaviour.
        /// </summary>
        public Sounds Sounds;
        public void Construct(Sounds sounds) => Sounds = sounds;
    }

    private readonly List<string> _events = new();

    /// <summary>Idle (tagged "idle") -> Attack (tagged "attack", 0.5 s cross-fade); Hit and Calm from any state.</summary>
    private (Animator Animator, AnimationsController Controller) Unit()
    {
        var controller = new AnimatorController { Name = "Enemy" };
        controller.AddParameter("IsAttack", AnimatorParameterType.Trigger);
        controller.AddParameter("Hit", AnimatorParameterType.Trigger);
        controller.AddParameter("Calm", AnimatorParameterType.Trigger);
        controller.AddParameter("IsRun", AnimatorParameterType.Bool);
        controller.AddParameter("Level", AnimatorParameterType.Int);
        controller.AddParameter("Speed", AnimatorParameterType.Float);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", HoldHips("idle", 0)).AddBehaviour(new AnimationBehaviour { Id = "idle" })
            .AddTransition("Attack", 0.5f).When("IsAttack", AnimatorConditionMode.If);
        layer.AddState("Attack", HoldHips("attack", 1)).AddBehaviour(new InjectedBehaviour { Id = "attack" });
        layer.AddState("Hit", HoldHips("hit", 2)).AddBehaviour(new AnimationBehaviour { Id = "hit" });
        layer.AddAnyStateTransition("Hit").When("Hit", AnimatorConditionMode.If);
        layer.AddAnyStateTransition("Idle", 0.25f).When("Calm", AnimatorConditionMode.If);
        // A second layer without states, at weight 0, gives the layer weight test an index 1 to
        // raise.
        controller.AddLayer("Upper", 0f);

        var (animator, _, _) = Body(controller);
        var animations = animator.SceneObject.AddComponent<AnimationsController>();
        // The animator has to be set before Construct, which gathers the tagged behaviours from
        // it. The handlers can come later, because Idle is entered only on the first Step.
        animations.Animator = animator;
        var builder = new ContainerBuilder();
        builder.RegisterInstance(new Sounds());
        animations.Construct(builder.Build());
        animations.OnAnimationStartEnter += id => _events.Add("start enter " + id);
        animations.OnAnimationFinishEnter += id => _events.Add("finish enter " + id);
        animations.OnAnimationStartExit += id => _events.Add("start exit " + id);
        animations.OnAnimationFinishExit += id => _events.Add("finish exit " + id);
        return (animator, animations);
    }

    [Fact]
    public void Construct_gathers_and_injects_every_tagged_state_of_the_animator()
    {
        var (animator, animations) = Unit();
        // The order is that in which the states were added, so index 0 is Idle and index 1 is
        // Attack, here and in the later tests.
        Assert.Equal(new[] { "idle", "attack", "hit" }, animations.AnimationsBehaviours.Select(b => b.Id));
        Assert.NotNull(((InjectedBehaviour)animations.AnimationsBehaviours[1]).Sounds);
        Assert.Same(animator.GetBehaviours<AnimationBehaviour>()[0], animations.AnimationsBehaviours[0]);
    }

    [Fact]
    public void Entering_a_state_without_a_transition_starts_and_finishes_in_the_same_frame()
    {
        Unit();
        Step();
        Assert.Equal(new[] { "start enter idle", "finish enter idle" }, _events);
    }

    [Fact]
    public void A_cross_fade_finishes_entering_and_leaving_once_it_is_over()
    {
        var (_, animations) = Unit();
        Step();
        _events.Clear();
        animations.SetTrigger("IsAttack");
        // This step only starts the cross-fade; the eight after it cover 8/16 = 0.5 s.
        Step();
        Assert.Equal(new[] { "start exit idle", "start enter attack" }, _events);
        Step(8); // the half-second cross-fade ends in this frame's animation step
        Assert.Equal(2, _events.Count);
        Step(); // and the waiting routines see it on the next frame
        Assert.Equal(new[] { "start exit idle", "start enter attack", "finish exit idle", "finish enter attack" }, _events);
    }

    [Fact]
    public void Leaving_a_state_before_its_cross_fade_ends_skips_its_finish_enter()
    {
        var (_, animations) = Unit();
        Step();
        animations.SetTrigger("IsAttack");
        // Two steps leave the 0.5 s fade unfinished, so Attack has started entering but not
        // finished.
        Step(2);
        _events.Clear();
        animations.SetTrigger("Hit"); // instant, in the middle of Idle -> Attack
        // Twenty steps, 1.25 s, outlast the abandoned 0.5 s fade, so a late finish enter of Attack
        // would show in the log.
        Step(20);
        // the instant switch ends the cross-fade: Attack's exit finishes at once, Idle's waiting routine next frame
        Assert.Equal(new[] { "start exit attack", "finish exit attack", "start enter hit", "finish enter hit", "finish exit idle" }, _events);
        Assert.DoesNotContain("finish enter attack", _events);
    }

    [Fact]
    public void Entering_a_state_again_during_its_exit_cross_fade_skips_the_pending_finish_exit()
    {
        var (animator, animations) = Unit();
        Step();
        animations.SetTrigger("IsAttack");
        Step(2);
        _events.Clear();
        animations.SetTrigger("Calm"); // back to Idle while Idle -> Attack still blends
        Step(20);
        // No finish exit of Idle appears: Idle is entered again before its wait ends, so that wait
        // is dropped. Calm's own 0.25 s fade takes four steps, well inside the twenty.
        Assert.Equal(new[] { "start exit attack", "start enter idle", "finish exit attack", "finish enter idle" }, _events);
        Assert.True(animations.AnimationsBehaviours[0].IsActive);
        Assert.False(animations.AnimationsBehaviours[1].IsActive);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Values_and_layer_weights_go_to_the_animator()
    {
        var (animator, animations) = Unit();
        animations.SetValue("IsRun", true);
        animations.SetValue("Level", 3);
        animations.SetValue("Speed", 0.5f);
        animations.SetLayerWeight(1, 1f);
        // No Step runs in this test, so no transition has used up the trigger when it is read back
        // below.
        animations.SetTrigger("Hit");
        Assert.True(animator.GetBool("IsRun"));
        Assert.Equal(3, animator.GetInteger("Level"));
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
        Assert.Equal(1f, animator.GetLayerWeight(1));
        Assert.True(animator.GetTrigger("Hit"));
    }

    [Fact]
    public void The_aiming_event_of_the_player_animation_reaches_the_mediator_listeners()
    {
        var clip = HoldHips("aim", 0);
        // The clip event finds its method by name; nameof keeps the two together if the method is
        // renamed.
        clip.AddEvent(0.3f, nameof(PlayerAnimationMediator.Aim));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Aim", clip, loop: false);
        var (animator, _, _) = Body(controller);
        var mediator = animator.SceneObject.AddComponent<PlayerAnimationMediator>();
        int aimed = 0;
        mediator.OnAiming += () => aimed++;
        // Four steps cover at most 4/16 = 0.25 s, short of the event at 0.3 s. The next twenty run
        // past it, and since the state does not loop, it fires only once.
        Step(4);
        Assert.Equal(0, aimed);
        Step(20);
        Assert.Equal(1, aimed);
    }
}
