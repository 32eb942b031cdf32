/*
 * Builds small layered controllers in code, plays them on the fixture's four-bone body and checks
 * how the layers share bones, triggers and events. Each test activates a body through Body,
 * advances the engine with Step and then reads bone positions, state names, captured log entries
 * or received events. The clips hold constant poses, so a bone's x value tells which layer moved
 * it and by how much. Layer 0 is the first one added, and later layers are blended over it.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Animation;

/// <summary>Layer masks, triggers heard by several layers, and clip events heard from outside the object.</summary>
public class AnimatorLayerTests : AnimatorFixture
{
    /// <summary>Both layers' clips move the hips and the head; the upper layer is masked to the spine's subtree.</summary>
    private static AnimatorController Masked(float upperWeight, params string[] mask)
    {
        var controller = new AnimatorController { Name = "Masked" };
        var legs = controller.AddLayer("Legs");
        // The two layers use values that cannot be confused: hips 1 and head 10 come from the
        // legs, hips 5 and head 50 from the upper layer.
        legs.AddState("Walk", Pose("walk", hips: 1f, head: 10f));
        var upper = controller.AddLayer("Upper", upperWeight);
        // An empty mask restricts nothing, which the first row of Masks relies on.
        upper.Mask.AddRange(mask);
        upper.AddState("Aim", Pose("aim", hips: 5f, head: 50f));
        return controller;
    }

    private static AnimationClip Pose(string name, float hips, float head)
    {
        // HoldHips makes a one-second clip with the hips channel. The head channel spans the same
        // second with two equal keys, so the pose is the same whenever it is sampled.
        var clip = HoldHips(name, hips);
        clip.AddChannel("Hips/Spine/Head", AnimatedProperty.LocalPosition)
            .AddKey(0f, new Vector3(head, 0, 0)).AddKey(1f, new Vector3(head, 0, 0));
        return clip;
    }

    /// <summary>
    /// The half-weight row blends the head from the legs' 10 towards 50: 10 + (50 - 10) * 0.5 = 30,
    /// while the hips outside the mask stay at 1.
    /// </summary>
    public static TheoryData<string, float, string[], float, float> Masks => new()
    {
        // case, upper weight, mask, hips x, head x
        { "no mask: the upper layer takes every bone its clip moves", 1f, new string[0], 5f, 50f },
        { "masked to the spine: the legs' hips stay", 1f, new[] { "Hips/Spine" }, 1f, 50f },
        { "masked and half weight: the head half way", 0.5f, new[] { "Hips/Spine" }, 1f, 30f },
        { "masked to the head itself", 1f, new[] { "Hips/Spine/Head" }, 1f, 50f },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_masked_layer_overrides_only_the_bones_of_its_mask_by_its_weight(string name, float weight, string[] mask, float hipsX, float headX)
    {
        var (animator, hips, head) = Body(Masked(weight, mask), name);
        Step();
        Near(hipsX, hips.LocalPosition.X);
        Near(headX, head.LocalPosition.X);

        // the weight is live: the game turns an upper-body layer on and off
        animator.SetLayerWeight(1, 0f);
        // With the upper weight at 0 the head falls back to the legs' 10 on the next step, without
        // a rebind.
        Step();
        Near(10f, head.LocalPosition.X);
    }

    [Fact]
    public void A_mask_bone_that_is_not_there_is_one_warning_and_lets_nothing_through()
    {
        using var log = Log.Capture();
        var (_, hips, head) = Body(Masked(1f, "Hips/Tail"));
        // Three steps, so a warning repeated on every step would fail the Single check below.
        Step(3);
        Near(1f, hips.LocalPosition.X);
        Near(10f, head.LocalPosition.X);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Hips/Tail"));
    }

    [Fact]
    public void One_trigger_moves_every_layer_that_listens_to_it_and_is_used_up_after_the_step()
    {
        var controller = new AnimatorController { Name = "Angry" };
        controller.AddParameter("IsAngry", AnimatorParameterType.Trigger);
        foreach (var layerName in new[] { "Base", "Arms" })
        {
            var layer = controller.AddLayer(layerName);
            // Both layers declare the same transition on one shared trigger. If the first layer
            // used the trigger up at once, the second would stay Calm.
            layer.AddState("Calm", HoldHips("calm", 0f)).AddTransition("Angry").When("IsAngry", AnimatorConditionMode.If);
            layer.AddState("Angry", HoldHips("angry", 1f));
        }
        var (animator, _, _) = Body(controller);
        Step();
        animator.SetTrigger("IsAngry");
        Step();

        Assert.Equal(("Angry", "Angry"), (animator.GetCurrentAnimatorStateInfo(0).Name, animator.GetCurrentAnimatorStateInfo(1).Name));
        Assert.False(animator.GetTrigger("IsAngry"));
    }

    [Fact]
    public void Clip_events_reach_subscribers_with_their_name_and_need_no_receiver_method()
    {
        using var log = Log.Capture();
        var controller = new AnimatorController { Name = "Appear" };
        var layer = controller.AddLayer("Base");
        var climb = HoldHips("climb", 0f);
        climb.AddEvent(0.5f, "Raised");
        climb.AddEvent(1f, "StartPatrol");
        // The state does not loop, so the 40 further steps cannot raise either event a second
        // time.
        layer.AddState("Climb", climb, loop: false);
        var (animator, _, _) = Body(controller);
        var heard = new List<(string, float)>();
        animator.OnAnimationEvent += (sender, e) =>
        {
            Assert.Same(animator, sender);
            heard.Add((e.FunctionName, e.Time));
        };

        // Nine frames are 9/16 = 0.5625 s, beyond the first event and well short of the one at 1
        // s.
        Step(9); // past 0.5 s
        Assert.Equal(new[] { ("Raised", 0.5f) }, heard);
        Step(40);
        Assert.Equal(new[] { ("Raised", 0.5f), ("StartPatrol", 1f) }, heard);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }
}
