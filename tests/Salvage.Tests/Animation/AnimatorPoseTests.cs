/*
 * Checks the values that end up on the bones: blending of layers by weight, direct sampling of a
 * clip, and the interpolation of channel keys. Some tests sample a channel or a clip without
 * stepping the engine, and the others activate a body and let Step drive its animator. Expected
 * numbers are worked out from the keys and from the fixture's 1/16 s frame. The last tests cover
 * channels and parameters that cannot be found, and which animators the engine advances under
 * which clock.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Animation;

public class AnimatorPoseTests : AnimatorFixture
{
    /// <summary>
    /// The upper clip animates the head alone and has no hips channel, so the hips must keep the
    /// base layer's y of 1 at every upper weight. Channels with a single key hold that value for
    /// the whole clip.
    /// </summary>
    private static AnimatorController TwoLayers(float upperWeight)
    {
        var controller = new AnimatorController();
        var legs = controller.AddLayer("Base");
        var walk = new AnimationClip { Name = "walk", Length = 1f };
        walk.AddChannel("Hips", AnimatedProperty.LocalPosition).AddKey(0f, new Vector3(0, 1, 0));
        walk.AddChannel("Hips/Spine/Head", AnimatedProperty.LocalEulerAngles).AddKey(0f, new Vector3(0, 0, 0));
        legs.AddState("Walk", walk);
        var upper = controller.AddLayer("Upper", upperWeight);
        var aim = new AnimationClip { Name = "aim", Length = 1f };
        aim.AddChannel("Hips/Spine/Head", AnimatedProperty.LocalEulerAngles).AddKey(0f, new Vector3(0, 90, 0));
        upper.AddState("Aim", aim);
        return controller;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    public void A_layer_overrides_the_channels_it_animates_by_its_weight(float weight, float headYaw)
    {
        var (animator, hips, head) = Body(TwoLayers(1f));
        // The controller is built with weight 1 and changed on the live animator, so the 0 and 0.5
        // rows also prove that the animator's own weight is used. Half weight turns the head from
        // 0 to 90 * 0.5 = 45 degrees.
        animator.SetLayerWeight(1, weight);
        Step();
        Near(headYaw, head.LocalEulerAngles.Y, 1e-2f);
        Near(new Vector3(0, 1, 0), hips.LocalPosition); // the upper layer leaves the hips alone
        Assert.Equal(weight, animator.GetLayerWeight(1));
    }

    [Fact]
    public void Sampling_a_clip_puts_the_bones_where_its_keys_say()
    {
        var clip = new AnimationClip { Name = "fall" };
        clip.AddChannel("Hips", AnimatedProperty.LocalPosition).AddKey(0f, new Vector3(0, 1, 0)).AddKey(1f, new Vector3(0, 0, 2));
        clip.AddChannel("Hips/Spine", AnimatedProperty.LocalRotation)
            .AddKey(0f, Quaternion.Identity).AddKey(1f, Rotations.FromEuler(90, 0, 0));
        clip.AddChannel("Hips/Spine/Head", AnimatedProperty.LocalEulerAngles).AddKey(0f, Vector3.Zero).AddKey(1f, new Vector3(0, 0, 40));
        clip.AddChannel("", AnimatedProperty.LocalScale, KeyInterpolation.Smooth).AddKey(0f, Vector3.One).AddKey(1f, Vector3.Zero);
        // The controller has no layers or states: SampleClip poses the bones directly, so no Step
        // is needed.
        var (animator, hips, head) = Body(new AnimatorController());
        var spine = hips.GetChild(0);

        // A quarter of the way, the hips go from (0, 1, 0) to (0, 0.75, 0.5), the spine turns 90 /
        // 4 = 22.5 degrees and the head 40 / 4 = 10.
        animator.SampleClip(clip, 0.25f);

        Near(new Vector3(0, 0.75f, 0.5f), hips.LocalPosition);
        Near(22.5f, spine.LocalEulerAngles.X, 1e-2f);
        Near(10f, head.LocalEulerAngles.Z, 1e-2f);
        // smooth keys with flat ends: 1 - (3 s^2 - 2 s^3) at s = 1/4
        Near(new Vector3(1f - 0.15625f), animator.Transform.LocalScale);

        animator.SampleClip(clip, 5f); // past the end holds the last keys
        Near(new Vector3(0, 0, 2), hips.LocalPosition);
        Near(Vector3.Zero, animator.Transform.LocalScale);
    }

    [Fact]
    public void Smooth_keys_pass_through_every_key_with_slopes_from_the_neighbours()
    {
        var channel = new AnimationChannel { Property = AnimatedProperty.LocalPosition, Interpolation = KeyInterpolation.Smooth };
        // The slope at the middle key comes from its neighbours: (2 - 0) / (2 - 0) = 1. The end
        // keys have a neighbour on one side and are flat, so evenly spaced values still curve near
        // the ends.
        channel.AddKey(0f, new Vector3(0)).AddKey(1f, new Vector3(1)).AddKey(2f, new Vector3(2));
        Near(1f, channel.Sample(1f).X);
        // the last key is flat: 1/2 * 1 + 1/8 * slope 1 + 1/2 * 2 at s = 1/2
        Near(1.625f, channel.Sample(1.5f).X);
        // on a straight run of keys the middle segment has the line's slope at both ends: exactly linear
        var straight = new AnimationChannel { Property = AnimatedProperty.LocalPosition, Interpolation = KeyInterpolation.Smooth };
        // Four keys are needed to get a segment whose two ends both have neighbours. Between 1 and
        // 2 the slopes are (2 - 0) / 2 and (3 - 1) / 2, both 1.
        straight.AddKey(0f, new Vector3(0)).AddKey(1f, new Vector3(1)).AddKey(2f, new Vector3(2)).AddKey(3f, new Vector3(3));
        Near(1.25f, straight.Sample(1.25f).X);
        var step = new AnimationChannel { Property = AnimatedProperty.LocalPosition, Interpolation = KeyInterpolation.Step };
        step.AddKey(0f, new Vector3(0)).AddKey(1f, new Vector3(1));
        // A step channel holds the earlier key right up to the next one, so 0.99 still gives 0.
        Near(0f, step.Sample(0.99f).X);
    }

    [Fact]
    public void Euler_keys_of_a_whole_turn_spin_the_bone_instead_of_holding_it()
    {
        var channel = new AnimationChannel { Property = AnimatedProperty.LocalEulerAngles };
        channel.AddKey(0f, Vector3.Zero).AddKey(1f, new Vector3(0, 360, 0));
        // The angles are interpolated before they become a rotation: halfway is (0, 180, 0).
        // Turned into rotations first, 0 and 360 degrees would be the same and the bone would
        // stand still. Sample returns the rotation's four components, which are put back into a
        // quaternion for the check.
        var half = channel.Sample(0.5f);
        Near(180f, Rotations.ToEuler(new Quaternion(half.X, half.Y, half.Z, half.W)).Y, 1e-2f);
    }

    [Fact]
    public void A_state_without_a_clip_leaves_the_bones_to_the_layers_below()
    {
        var controller = TwoLayers(1f);
        // A layer starts in its first state, so the insert at index 0 makes the upper layer begin
        // in Empty instead of Aim. It has to happen before Body activates the animator.
        controller.Layers[1].States.Insert(0, new AnimatorState { Name = "Empty" });
        var (animator, _, head) = Body(controller);
        Step();
        // The upper layer has weight 1 here, yet without a clip it writes nothing, and the head
        // keeps the base layer's 0.
        Near(0f, head.LocalEulerAngles.Y, 1e-2f);
        animator.Play("Aim", 1);
        Step();
        Near(90f, head.LocalEulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void Missing_bones_and_parameters_are_reported_once_and_skipped()
    {
        using var log = Log.Capture();
        var controller = new AnimatorController();
        var clip = new AnimationClip { Name = "wave", Length = 1f };
        clip.AddChannel("Hips/Arm", AnimatedProperty.LocalPosition).AddKey(0f, Vector3.One);
        clip.AddChannel("Hips", AnimatedProperty.LocalPosition).AddKey(0f, new Vector3(3, 0, 0));
        controller.AddLayer("Base").AddState("Wave", clip);
        var (animator, hips, _) = Body(controller);
        // Both mistakes are repeated over three frames, and the exact counts of 1 below fail if
        // either is reported again.
        for (int i = 0; i < 3; i++)
        {
            animator.SetFloat("Nope", 1f);
            Step();
        }
        // The valid hips channel comes after the missing one in the clip, so this also shows that
        // a skipped channel does not stop the rest. A single key needs no interpolation, hence the
        // exact comparison.
        Assert.Equal(new Vector3(3, 0, 0), hips.LocalPosition);
        Assert.Equal(1, log.Count("Animator on 'Body': clip 'wave' animates 'Hips/Arm', which is not under the object; the channel is skipped"));
        Assert.Equal(1, log.Count("Animator on 'Body' has no parameter 'Nope'"));
    }

    [Fact]
    public void The_animation_system_steps_enabled_animators_only_and_in_their_update_mode()
    {
        var controller = new AnimatorController();
        var clip = new AnimationClip { Name = "slide" };
        clip.AddChannel("Hips", AnimatedProperty.LocalPosition).AddKey(0f, Vector3.Zero).AddKey(1f, new Vector3(1, 0, 0));
        controller.AddLayer("Base").AddState("Slide", clip, loop: false);
        // The three animators share one controller and still move independently, because the
        // playing time belongs to the animator and not to the controller.
        var (running, runningHips, _) = Body(controller, "running");
        var (stopped, stoppedHips, _) = Body(controller, "stopped");
        var (ui, uiHips, _) = Body(controller, "ui");
        ui.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        stopped.Enabled = false;
        // Four frames are 0.25 s, and the clip slides one unit per second.
        Step(4);
        Near(0.25f, runningHips.LocalPosition.X);
        Near(0f, stoppedHips.LocalPosition.X);

        Host.Engine.Clock.TimeScale = 0f;
        // With the time scale at 0 the scaled animator stays at 0.25, while the unscaled one goes
        // on for another 0.25 s and reaches 0.5.
        Step(4);
        Near(0.25f, runningHips.LocalPosition.X);
        Near(0.5f, uiHips.LocalPosition.X);
    }
}
