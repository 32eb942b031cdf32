/*
 * Drives the animator's state machine through parameters, triggers, exit times, any-state
 * transitions and cross-fades, and checks which state it is in after a given number of frames.
 * Each clip holds the hips at its own x, so a position identifies a state, or the mix of two
 * during a fade. The usual path is to build a controller, activate a body, change a parameter,
 * call Step and read the state. Step must follow the change, since transitions are taken while the
 * animator updates. A frame is 1/16 s, so the times below are exact.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Animation;

public class AnimatorTransitionTests : AnimatorFixture
{
    /// <summary>Idle, Run, Sprint, Crawl, Attack (half a second, back to Idle at its end) and Die from any state.</summary>
    private static AnimatorController Machine()
    {
        var controller = new AnimatorController { Name = "Unit" };
        controller.AddParameter("IsRun", AnimatorParameterType.Bool);
        controller.AddParameter("IsAttack", AnimatorParameterType.Trigger);
        controller.AddParameter("Die", AnimatorParameterType.Trigger);
        controller.AddParameter("Mode", AnimatorParameterType.Int);
        controller.AddParameter("Speed", AnimatorParameterType.Float);
        // The hips x of each state equals its place in the order Idle, Run, Sprint, Crawl, Attack,
        // Die. The test over Cases looks the expected x up in a list of that order, so a new or
        // moved state has to be changed in both places.
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState("Idle", HoldHips("idle", 0));
        var run = layer.AddState("Run", HoldHips("run", 1));
        layer.AddState("Sprint", HoldHips("sprint", 2));
        layer.AddState("Crawl", HoldHips("crawl", 3));
        // The half-second length makes one frame an eighth of the clip, which the exit-time test
        // counts on.
        var attack = layer.AddState("Attack", HoldHips("attack", 4, 0.5f), loop: false);
        layer.AddState("Die", HoldHips("die", 5), loop: false);
        idle.AddTransition("Run").When("IsRun", AnimatorConditionMode.If);
        idle.AddTransition("Attack").When("IsAttack", AnimatorConditionMode.If);
        idle.AddTransition("Crawl").When("Mode", AnimatorConditionMode.Equals, 2);
        run.AddTransition("Idle").When("IsRun", AnimatorConditionMode.IfNot);
        run.AddTransition("Sprint").When("Speed", AnimatorConditionMode.Greater, 0.5f);
        attack.AddTransition("Idle").AtExitTime(1f);
        // The any-state transition needs no entry on the states themselves, so Die is reachable
        // from Attack, whose own way out waits for the end of its clip.
        layer.AddAnyStateTransition("Die").When("Die", AnimatorConditionMode.If);
        return controller;
    }

    /// <summary>
    /// Rows give the starting state, the change made to the animator and the state expected one
    /// frame later. Greater is strict: a Speed of 0.75 leaves Run, while exactly 0.5 stays. Equals
    /// needs the exact value, so Mode 1 does nothing. A trigger reset before the step counts as not
    /// set.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> Cases => new()
    {
        { "Idle", a => { }, "Idle" },
        { "Idle", a => a.SetBool("IsRun", true), "Run" },
        { "Run", a => a.SetBool("IsRun", false), "Idle" },
        { "Idle", a => a.SetTrigger("IsAttack"), "Attack" },
        { "Idle", a => a.SetInteger("Mode", 2), "Crawl" },
        { "Idle", a => a.SetInteger("Mode", 1), "Idle" },
        { "Run", a => a.SetFloat("Speed", 0.75f), "Sprint" },
        { "Run", a => a.SetFloat("Speed", 0.5f), "Run" },
        { "Run", a => a.SetTrigger("Die"), "Die" },
        { "Attack", a => a.SetTrigger("Die"), "Die" },
        { "Idle", a => { a.SetTrigger("IsAttack"); a.ResetTrigger("IsAttack"); }, "Idle" },
        // by id, as code setting a value every frame does
        { "Idle", a => a.SetBool(Animator.ParameterId("IsRun"), true), "Run" },
        { "Run", a => a.SetBool(Animator.ParameterId("IsRun"), false), "Idle" },
        { "Idle", a => a.SetTrigger(Animator.ParameterId("IsAttack")), "Attack" },
        { "Idle", a => a.SetInteger(Animator.ParameterId("Mode"), 2), "Crawl" },
        { "Run", a => a.SetFloat(Animator.ParameterId("Speed"), 0.75f), "Sprint" },
        // the id of a parameter of another type, or of none, changes nothing
        { "Idle", a => a.SetBool(Animator.ParameterId("Mode"), true), "Idle" },
        { "Idle", a => a.SetBool(Animator.ParameterId("NoSuchParameter"), true), "Idle" },
        { "Idle", a => a.SetBool(-1, true), "Idle" },
    };

    [Fact]
    public void An_id_names_the_same_parameter_on_every_controller_and_after_a_rebind()
    {
        var run = Animator.ParameterId("IsRun");
        Assert.Equal(run, Animator.ParameterId("IsRun"));
        var (animator, _, _) = Body(Machine());
        animator.SetBool(run, true);
        // A parameter reads back at once, before any frame has been stepped.
        Assert.True(animator.GetBool("IsRun"));

        // another controller declares the parameter at another index, a bool where it stood before
        var other = new AnimatorController { Name = "Other" };
        other.AddParameter("Aim", AnimatorParameterType.Bool);
        other.AddParameter("Mode", AnimatorParameterType.Int);
        other.AddParameter("IsRun", AnimatorParameterType.Bool);
        other.AddLayer("Base").AddState("Idle", HoldHips("idle", 0));
        // Assigning another controller rebinds the animator, and the id taken earlier has to be
        // resolved again. IsRun moves from index 0 to index 2.
        animator.Controller = other;
        animator.SetBool(run, true);
        Assert.True(animator.GetBool("IsRun"));
        // An index kept from the first controller would have set Aim, which is also a bool and
        // would accept the value without complaint.
        Assert.False(animator.GetBool("Aim"));
        Assert.Equal(0, animator.GetInteger("Mode"));
        animator.SetBool(run, false);
        Assert.False(animator.GetBool("IsRun"));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parameters_take_the_transitions_whose_conditions_hold(string from, Action<Animator> change, string expected)
    {
        var (animator, hips, _) = Body(Machine());
        animator.Play(from);
        // Without this, Run's IfNot transition would lead back to Idle in the first step, and the
        // check of the starting state would fail.
        if (from == "Run") animator.SetBool("IsRun", true);
        Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(from));

        change(animator);
        Step();

        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(expected, state.Name);
        // These transitions have no duration, so after the one step the hips show the new state's
        // pose in full, with nothing left of the old one.
        Assert.Equal(new[] { "Idle", "Run", "Sprint", "Crawl", "Attack", "Die" }.ToList().IndexOf(expected), hips.LocalPosition.X);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_kept_while_no_transition_can_use_it()
    {
        var (animator, _, _) = Body(Machine());
        // Taking the machine to Run first puts it in a state where neither a transition of its own
        // nor the any-state one listens to IsAttack.
        animator.SetBool("IsRun", true);
        Step();
        Assert.Equal("Run", animator.GetCurrentAnimatorStateInfo(0).Name);

        animator.SetTrigger("IsAttack"); // Run has no way to Attack
        Step(3);
        Assert.True(animator.GetTrigger("IsAttack"));

        animator.SetBool("IsRun", false);
        // A layer takes one transition per step here: Run to Idle in the first, Idle to Attack in
        // the second, where the trigger is finally cleared.
        Step(); // back to Idle, which takes the waiting trigger on the next step
        Step();
        Assert.Equal("Attack", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(animator.GetTrigger("IsAttack"));
    }

    [Fact]
    public void An_exit_time_transition_leaves_when_the_clip_ends_and_not_before()
    {
        var (animator, _, _) = Body(Machine());
        animator.Play("Attack");
        Step(7); // 7/16 s of a 0.5 s clip
        Assert.Equal("Attack", animator.GetCurrentAnimatorStateInfo(0).Name);
        // 7/16 s divided by the clip's 0.5 s is 7/8. The next frame brings the normalized time to
        // 1, the exit time, and the layer leaves.
        Near(7f / 8f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Step();
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void An_exit_time_below_one_comes_round_on_every_loop()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Go", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        // The condition and the exit time must both hold. On a looping state an exit time of 0.5
        // is met at 0.5, 1.5, 2.5 and so on, as a point to be passed and not as a threshold that
        // stays open.
        layer.AddState("Loop", HoldHips("loop", 0)).AddTransition("Out").When("Go", AnimatorConditionMode.If).AtExitTime(0.5f);
        layer.AddState("Out", HoldHips("out", 1));
        var (animator, _, _) = Body(controller);

        Step(12); // 0.75 s: past this loop's half, Go not set yet
        // Go is set at 0.75, after the first chance at 0.5. The state therefore stays through 1.25
        // and leaves at 1.5.
        animator.SetBool("Go", true);
        Step(8); // 1.25 s: still before the next half
        Assert.Equal("Loop", animator.GetCurrentAnimatorStateInfo(0).Name);
        Step(4); // 1.5 s
        Assert.Equal("Out", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void An_any_state_transition_does_not_restart_the_state_it_leads_to()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Hurt", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", HoldHips("idle", 0));
        layer.AddState("Hurt", HoldHips("hurt", 1));
        layer.AddAnyStateTransition("Hurt").When("Hurt", AnimatorConditionMode.If);
        var (animator, _, _) = Body(controller);
        // The bool stays true, so the any-state condition holds in all eight frames. A trigger
        // would be used up by the first and would not test a restart.
        animator.SetBool("Hurt", true);
        Step(8);
        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Hurt", state.Name);
        // The first frame enters Hurt at time 0 and the other seven play it: 7/16 of a one-second
        // clip.
        Near(7f / 16f, state.NormalizedTime); // entered on the first step, never restarted since

        layer.AnyStateTransitions[0].CanTransitionToSelf = true;
        // Hurt stays set across the rebind; with the value lost, Idle would play and show 8/16.
        // Now the state is entered again in every frame, so its time remains at 0.
        animator.Rebind();
        Step(8);
        Near(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void A_cross_fade_is_halfway_at_half_its_duration()
    {
        var controller = new AnimatorController();
        controller.AddParameter("IsRun", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", HoldHips("idle", 0)).AddTransition("Run", 0.5f).When("IsRun", AnimatorConditionMode.If);
        layer.AddState("Run", HoldHips("run", 2));
        var (animator, hips, _) = Body(controller);
        Step();

        animator.SetBool("IsRun", true);
        // A transition started by a condition spends its first frame at weight 0, so the fade's
        // time is counted from the frame after.
        Step(); // the transition starts: weight 0
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Run", animator.GetNextAnimatorStateInfo(0).Name);
        Near(0f, hips.LocalPosition.X);

        Step(4); // 0.25 s into 0.5
        // The weight is 0.25 / 0.5 = 0.5, which puts the hips halfway between 0 and 2.
        Near(1f, hips.LocalPosition.X);
        Assert.True(animator.IsInTransition(0));

        Step(4);
        // When the fade ends, the next state becomes the current one, so its name is now read from
        // the current state info.
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("Run", animator.GetCurrentAnimatorStateInfo(0).Name);
        Near(2f, hips.LocalPosition.X);
    }

    [Fact]
    public void A_cross_fade_cut_short_blends_on_from_the_pose_shown()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Die", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("A", HoldHips("a", 0));
        layer.AddState("B", HoldHips("b", 4));
        layer.AddState("C", HoldHips("c", 8));
        layer.AddAnyStateTransition("C", 0.5f).When("Die", AnimatorConditionMode.If);
        var (animator, hips, _) = Body(controller);
        Step();
        animator.CrossFade("B", 0.5f);
        // A fade asked for by CrossFade advances from the first of these frames, without the extra
        // frame at weight 0 that a condition costs: four frames are 0.25 s, so the hips are at 0 +
        // (4 - 0) * 0.5 = 2.
        Step(4);
        Near(2f, hips.LocalPosition.X); // A -> B halfway

        animator.SetTrigger("Die");
        // The any-state transition may interrupt a running fade. It starts from the blended pose;
        // starting from A or B alone would make the hips jump to 0 or 4.
        Step(); // frozen at 2, heading for 8
        Near(2f, hips.LocalPosition.X);
        Step(4);
        // Halfway from the frozen pose to C: 2 + (8 - 2) * 0.5 = 5.
        Near(5f, hips.LocalPosition.X);
        Step(4);
        Near(8f, hips.LocalPosition.X);
        Assert.False(animator.IsInTransition(0));
    }
}
