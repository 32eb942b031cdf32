/*
 * Runs UiStateMachine against an animator controller built in code, with the panel's scale as
 * visible proof of the state reached. SetState writes the number into the animator's parameter,
 * and the next host step lets the any-state transitions react to it. Tests therefore step one
 * frame after each change before they read the state name and the scale. The second test leaves
 * the animator out and reads the log instead.
 */
using System.Numerics;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

/// <summary>The UI state machine sets "Current State" on a real animator whose transitions show or hide a panel.</summary>
public class UiStateMachineTests
{
    /// <summary>
    /// A sixteenth of a second is exactly 625,000 ticks and exact in binary floating point, so no
    /// rounding enters the step.
    /// </summary>
    private static readonly TimeSpan FrameSpan = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 16);

    /// <summary>Hidden (scale 0) and Shown (scale 1), switched by "Current State" 0 and 1 from any state.</summary>
    private static AnimatorController ShowHide()
    {
        var controller = new AnimatorController { Name = "Panel" };
        controller.AddParameter(UiStateMachine.CurrentStateParameter, AnimatorParameterType.Int);
        var layer = controller.AddLayer("Base");
        layer.AddState("Hidden", Hold("hidden", 0f));
        layer.AddState("Shown", Hold("shown", 1f));
        // Leaving from any state, one rule per number is enough: 1 leads to Shown and 0 to Hidden,
        // whichever state is playing.
        layer.AddAnyStateTransition("Shown").When(UiStateMachine.CurrentStateParameter, AnimatorConditionMode.Equals, 1);
        layer.AddAnyStateTransition("Hidden").When(UiStateMachine.CurrentStateParameter, AnimatorConditionMode.Equals, 0);
        return controller;
    }

    private static AnimationClip Hold(string name, float scale)
    {
        var clip = new AnimationClip { Name = name, Length = 1f };
        // The empty path addresses the animator's own object, here the panel. Both keys hold the
        // same scale, so a sample at any time gives exactly 0 or 1 and the tests can compare
        // without tolerance.
        clip.AddChannel("", AnimatedProperty.LocalScale).AddKey(0f, new Vector3(scale)).AddKey(1f, new Vector3(scale));
        return clip;
    }

    [Fact]
    public void Each_state_number_plays_its_state_on_the_animator()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        // Inactive until the controller and the machine's animator are set, so both components
        // start up fully wired.
        var panel = new SceneObject("Panel", null, active: false);
        var animator = panel.AddComponent<Animator>();
        animator.Controller = ShowHide();
        var machine = panel.AddComponent<UiStateMachine>();
        machine.Animator = animator;
        panel.SetActive(true);
        host.Step(1, FrameSpan);
        // No state has been set yet: the integer parameter starts at 0, which belongs to Hidden.
        Assert.Equal("Hidden", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);

        machine.SetState(1);
        // The parameter changes at once, whereas the animator's state follows only in the next
        // step.
        Assert.Equal(1, animator.GetInteger(UiStateMachine.CurrentStateParameter));
        host.Step(1, FrameSpan);
        Assert.Equal("Shown", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        machine.SetState(0);
        host.Step(1, FrameSpan);
        Assert.Equal("Hidden", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void Without_an_animator_it_warns_once_and_does_nothing()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        using var log = Log.Capture();
        var machine = new SceneObject("Panel").AddComponent<UiStateMachine>();

        machine.SetState(1);
        // A different number on purpose: the warning is given once per machine, not once per
        // state, so it names only state 1.
        machine.SetState(2);

        Assert.Equal(1, log.Count("The UI state machine on 'Panel' has no animator; state 1 is not shown"));
        // Counts warnings of any text, so a second one with other wording would be caught as well.
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Empty(log.Errors);
    }
}
