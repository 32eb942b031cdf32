/*
 * Plays the humanoid template from the content library and checks its controller, masks and clips
 * by the poses they produce. Spawn creates the body, binds the animator with an update of zero
 * length and fails on any log entry above information level. The tests then set parameters and
 * layer weights as gameplay code would, call Step and read states, bone rotations or events.
 * Transitions may fade, so State is used where a fade should be over and Playing where it may
 * still be running.
 */
using System.Numerics;
using Implementations.Animations;
using Implementations.Gameplay;
using Implementations.Ragdoll;
using Salvage.Platform;

namespace Salvage.Tests.Animation;

/// <summary>The shipped humanoid's controller and clips, played on the shipped body.</summary>
public class HumanoidAnimatorTests : AnimatorFixture
{
    /// <summary>
    /// Layer indices in the shipped controller. They must follow its layer order, since weights and
    /// state infos are addressed by index.
    /// </summary>
    private const int Base = 0, Upper = 1, Rifle = 2, OffHand = 3;

    /// <summary>
    /// The callback runs after the body is created and before its first update, for parameters that
    /// decide the state the body starts in. The log is captured for the duration of this method, so
    /// warnings from later steps are not checked here.
    /// </summary>
    private static (Animator Animator, HumanoidBody Body) Spawn(Action<Animator> beforeFirstStep = null)
    {
        using var log = Log.Capture();
        var root = ContentLibrary.Open().Instantiate("templates/bodies/Humanoid");
        Assert.NotNull(root);
        var animator = root.GetComponent<Animator>();
        beforeFirstStep?.Invoke(animator);
        // A zero time step makes the animator bind and choose its state without moving any clip
        // forward.
        animator.Update(0f);
        // unknown bone paths, parameters or states are warnings at bind time
        Assert.Empty(log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
        return (animator, HumanoidBody.Of(root));
    }

    private static string State(Animator animator, int layer) => animator.GetCurrentAnimatorStateInfo(layer).Name;

    /// <summary>The state the layer plays or is cross-fading into.</summary>
    private static string Playing(Animator animator, int layer)
        => animator.IsInTransition(layer) ? animator.GetNextAnimatorStateInfo(layer).Name : State(animator, layer);

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them. Abs is
    /// needed because q and -q are the same rotation, and the clamp keeps a rounding result just
    /// above 1 from turning Acos into NaN. A dot of 0.7071 gives 2 * 45 = 90 degrees.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Walking_swings_the_thighs_back_and_forth_against_each_other()
    {
        var (animator, body) = Spawn();
        Assert.Equal("Idle", State(animator, Base));
        animator.SetFloat("Speed", 1.4f);
        // Half a second gives the fade out of Idle time to end, so the samples below come from the
        // walk alone.
        Step(8);
        Assert.Equal("Walk", State(animator, Base));

        // over one cycle each thigh passes through both extremes, the two always on opposite sides
        float minLeft = float.MaxValue, maxLeft = float.MinValue;
        for (var frame = 0; frame < 18; frame++)
        {
            Step();
            var left = body.UpperLegL.LocalEulerAngles.X;
            var right = body.UpperLegR.LocalEulerAngles.X;
            // Euler angles can be read as 0 to 360, so a backward swing of 20 degrees appears as
            // 340. Mapping it to -20 gives the two directions opposite signs.
            left = left > 180f ? left - 360f : left;
            right = right > 180f ? right - 360f : right;
            minLeft = MathF.Min(minLeft, left);
            maxLeft = MathF.Max(maxLeft, left);
            // Thighs on opposite sides give a negative product. The limit is 1 and not 0 because
            // both pass through the middle at about the same time: 0.8 and 0.9 degrees pass, 20
            // and 25 give 500 and fail.
            Assert.True(left * right <= 1f, $"frame {frame}: thighs at {left:F1} and {right:F1} swing the same way");
        }
        Assert.True(minLeft < -20f && maxLeft > 20f, $"the left thigh swung only from {minLeft:F1} to {maxLeft:F1} degrees");
    }

    [Fact]
    public void Standing_still_again_goes_back_to_idle()
    {
        var (animator, _) = Spawn();
        animator.SetFloat("Speed", 4f);
        // Eight frames follow every change of speed, enough for the fade to finish, because State
        // reports the state being left until then.
        Step(8);
        Assert.Equal("Run", State(animator, Base));
        animator.SetFloat("Speed", 1f);
        Step(8);
        Assert.Equal("Walk", State(animator, Base));
        animator.SetFloat("Speed", 0f);
        Step(8);
        Assert.Equal("Idle", State(animator, Base));
    }

    [Fact]
    public void Shooting_plays_on_the_upper_body_over_the_walk_and_returns_to_aiming()
    {
        var (animator, body) = Spawn();
        animator.SetFloat("Speed", 1.4f);
        animator.SetBool("Aim", true);
        Step(8);
        Assert.Equal(("Walk", "Aim"), (State(animator, Base), State(animator, Upper)));
        // The rotation is kept as the reference for the kick below, so it has to be read after the
        // aim has settled.
        var aimed = body.UpperArmR.LocalRotation;
        // the aiming arm points forward: the arm's down axis turned toward +Z
        Assert.True(Vector3.Transform(-Vector3.UnitY, aimed).Z > 0.9f);

        animator.SetTrigger("Shoot");
        Step();
        // One frame after the trigger the shot may still be fading in, so it is accepted either as
        // the next state or as the current one.
        Assert.Equal("Shoot", animator.IsInTransition(Upper) ? animator.GetNextAnimatorStateInfo(Upper).Name : State(animator, Upper));
        Step();
        Assert.True(AngleBetween(aimed, body.UpperArmR.LocalRotation) > 5f, "the shot kicks the arm");
        Assert.Equal("Walk", State(animator, Base));

        // Half a second covers the shot and the fade back. Aim is still true, so the layer returns
        // to Aim, and to Empty once the bool is cleared.
        Step(8);
        Assert.Equal("Aim", State(animator, Upper));
        animator.SetBool("Aim", false);
        Step(8);
        Assert.Equal("Empty", State(animator, Upper));
    }

    /// <summary>
    /// Death has no way out of its own, so it is also the state found after the long wait. The
    /// other two go back to Idle.
    /// </summary>
    public static TheoryData<string, string, string> OneShots => new()
    {
        // trigger, the state it plays, the state after it
        { "Hurt", "Hurt", "Idle" },
        { "Attack", "Attack", "Idle" },
        { "Die", "Death", "Death" },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_trigger_plays_its_clip_once_and_moves_on(string trigger, string state, string after)
    {
        var (animator, _) = Spawn();
        Step(2);
        animator.SetTrigger(trigger);
        Step(4);
        Assert.Equal(state, State(animator, Base));
        // 40 frames are 2.5 s, long enough for a clip that wrongly looped to show up as the wrong
        // state.
        Step(40);
        Assert.Equal(after, State(animator, Base));
        Assert.False(animator.GetTrigger(trigger));
    }

    [Theory]
    [InlineData(0, "AppearHole")]
    [InlineData(1, "AppearDoor")]
    [InlineData(2, "AppearWindow")]
    public void A_body_set_to_appear_climbs_in_first_and_then_stands(int appear, string state)
    {
        // Appear goes through the callback so that it is set before the first update. Set
        // afterwards, it would find the body already in Idle.
        var (animator, body) = Spawn(a => a.SetInteger("Appear", appear));
        Step();
        Assert.Equal(state, State(animator, Base));
        Assert.Equal("Appear", animator.GetCurrentAnimatorStateInfo(Base).Tag);
        // it starts away from where it will stand: below the floor, behind the door, up on the sill
        Assert.True(Vector3.Distance(body.Hips.LocalPosition, new Vector3(0f, HumanoidBody.HipsHeight, 0f)) > 0.5f);
        // Two seconds cover the climb and its fade into Idle, after which the hips must be back at
        // standing height.
        Step(32);
        Assert.Equal("Idle", State(animator, Base));
        Assert.True(Vector3.Distance(body.Hips.LocalPosition, new Vector3(0f, HumanoidBody.HipsHeight, 0f)) < 0.05f);
    }

    /// <summary>Takes the spawn point's hide key as a trigger, as an enemy does once its group places it.</summary>
    public static TheoryData<HideKey, string> HideKeys => new()
    {
        { HideKey.IsCrawling, "AppearHole" },
        { HideKey.IsCrawlon, "AppearCrawl" },
        { HideKey.IsDoor, "AppearDoor" },
        { HideKey.IsWindow, "AppearWindow" },
    };

    [Theory]
    [MemberData(nameof(HideKeys))]
    public void A_hide_key_trigger_plays_its_appearing_clip_which_ends_with_the_start_patrol_event(HideKey key, string state)
    {
        var (animator, body) = Spawn();
        var heard = new List<(string Event, int Frame)>();
        var frame = 0;
        // The handler captures the variable frame itself, so each event is stored with the frame
        // being stepped when it is raised. The loop below has to advance this same variable and
        // not declare its own.
        animator.OnAnimationEvent += (_, e) => heard.Add((e.FunctionName, frame));
        Step(4);
        Assert.Equal("Idle", State(animator, Base));

        // The enum member's name is the trigger's name, so renaming a HideKey member breaks the
        // link to the controller.
        animator.SetTrigger(key.ToString());
        Step();
        Assert.Equal(state, State(animator, Base));
        Assert.True(Vector3.Distance(body.Hips.LocalPosition, new Vector3(0f, HumanoidBody.HipsHeight, 0f)) > 0.5f, "it starts away from where it will stand");

        // The length is read while the appearing state is current; after the loop the state info
        // describes Idle.
        var length = animator.GetCurrentAnimatorStateInfo(Base).Length;
        for (frame = 1; frame <= 48; frame++) Step();
        // heard once, in the frame the clip's end is passed
        var end = (int)MathF.Floor(length / Frame) + 1;
        Assert.Equal(new[] { ("StartPatrol", end) }, heard);
        Assert.Equal("Idle", State(animator, Base));
    }

    [Fact]
    public void A_reused_body_appears_again_from_wherever_it_stands()
    {
        var (animator, _) = Spawn();
        animator.SetTrigger("Die");
        Step(8);
        Assert.Equal("Death", State(animator, Base));
        animator.SetTrigger("IsDoor");
        Step();
        Assert.Equal("AppearDoor", State(animator, Base));
        // The same trigger is sent while its state is already playing, which tests that the
        // appearance may restart itself.
        animator.SetTrigger("IsDoor");
        // The first of these frames starts the clip again and the second plays 1/16 s of it.
        Step(2);
        Assert.Equal("AppearDoor", State(animator, Base));
        Assert.True(animator.GetCurrentAnimatorStateInfo(Base).NormalizedTime < 0.1f, "a second appearance starts the clip again");
    }

    [Fact]
    public void An_angry_enemy_rears_up_then_runs_at_the_player_reaching_out_with_both_arms()
    {
        var (animator, body) = Spawn();
        Step(2);
        // A layer's weight changes how much of its pose is shown and not its state machine. Upper
        // still follows the trigger into Chase below while its weight is 0.
        animator.SetLayerWeight(Upper, 0f); // patrolling: no anger layer yet
        animator.SetBool("IsRun", true);
        Step(8);
        Assert.Equal(("Run", "Empty"), (State(animator, Base), State(animator, Upper)));

        animator.SetTrigger("IsAngry");
        Step(2);
        Assert.Equal(("Angry", "Chase"), (Playing(animator, Base), Playing(animator, Upper)));
        // IsRun has stayed true, so the base layer goes back to Run after the Angry clip, without
        // a new command.
        Step(20);
        Assert.Equal("Run", Playing(animator, Base));

        // Raising the weight makes the Chase pose visible at once, since the layer has been
        // playing it all along.
        animator.SetLayerWeight(Upper, 1f);
        float minLeft = float.MaxValue, maxLeft = float.MinValue;
        for (var f = 0; f < 16; f++)
        {
            Step();
            // both arms reach forward the whole time
            Assert.True(Vector3.Transform(-Vector3.UnitY, body.UpperArmL.LocalRotation).Z > 0.8f, "left arm down");
            Assert.True(Vector3.Transform(-Vector3.UnitY, body.UpperArmR.LocalRotation).Z > 0.8f, "right arm down");
            var left = body.UpperLegL.LocalEulerAngles.X;
            left = left > 180f ? left - 360f : left;
            minLeft = MathF.Min(minLeft, left);
            maxLeft = MathF.Max(maxLeft, left);
        }
        // the mask leaves the legs to the run
        Assert.True(maxLeft - minLeft > 30f, $"the thigh swung only from {minLeft:F1} to {maxLeft:F1}");
        // Clearing the bool ends the run; one second is allowed for the fade into Idle.
        animator.SetBool("IsRun", false);
        Step(16);
        Assert.Equal("Idle", State(animator, Base));
    }

    [Fact]
    public void The_enemy_attack_trigger_swings_once()
    {
        var (animator, _) = Spawn();
        Step(2);
        animator.SetTrigger("IsAttack");
        // The swing may still be fading in after two frames, hence Playing; 2.5 s later the layer
        // must have settled, hence State.
        Step(2);
        Assert.Equal("Attack", Playing(animator, Base));
        Step(40);
        Assert.Equal("Idle", State(animator, Base));
    }

    public static TheoryData<bool> Hands => new() { true, false };

    /// <summary>The weights a weapon's shoot handler sets: one-handed 1/0/1, two-handed 0/1/0.</summary>
    [Theory]
    [MemberData(nameof(Hands))]
    public void A_weapon_layer_set_aims_and_shoots_on_the_upper_body_while_the_legs_walk(bool single)
    {
        var (animator, body) = Spawn();
        // Weights are set on the animator and not in the controller, so the same controller serves
        // both kinds of weapon.
        animator.SetLayerWeight(Upper, single ? 1f : 0f);
        animator.SetLayerWeight(Rifle, single ? 0f : 1f);
        animator.SetLayerWeight(OffHand, single ? 1f : 0f);
        animator.SetFloat("Speed", 1.4f);
        animator.SetBool("Aim", true);
        Step(8);
        // The layers advance whatever their weight is, so the same four states are expected for
        // both weapons. What differs is the pose, which the arm checks below look at.
        Assert.Equal(("Walk", "Aim", "AimRifle", "Free"), (State(animator, Base), State(animator, Upper), State(animator, Rifle), State(animator, OffHand)));

        // This turns the arm's rest direction, straight down, by its current rotation. A result
        // near -Y means the arm hangs, and a large Z means it points forward.
        var leftArmDown = Vector3.Transform(-Vector3.UnitY, body.UpperArmL.LocalRotation);
        if (single) Assert.True(leftArmDown.Y < -0.9f, $"the free hand hangs: {leftArmDown}");
        else Assert.True(leftArmDown.Z > 0.6f, $"both hands on the gun: {leftArmDown}");
        Assert.True(Vector3.Transform(-Vector3.UnitY, body.UpperArmR.LocalRotation).Z > 0.6f, "the gun arm points forward");

        // Read after aiming has settled, so the difference measured after the trigger comes from
        // the shot.
        var aimed = body.Chest.LocalRotation;
        animator.SetTrigger("Shoot");
        Step(2);
        Assert.Equal(("Shoot", "ShootRifle"), (Playing(animator, Upper), Playing(animator, Rifle)));
        Assert.True(AngleBetween(aimed, body.Chest.LocalRotation) > 2f, "the shot kicks the chest");
        Assert.Equal("Walk", State(animator, Base));
    }

    [Fact]
    public void The_aim_clip_tells_the_player_mediator_when_the_gun_is_raised()
    {
        var (animator, _) = Spawn();
        // The mediator sits on the animator's own object and passes the clip's event on as
        // OnAiming. It is added before Aim is set, so it is there for the first pass.
        var mediator = animator.SceneObject.AddComponent<PlayerAnimationMediator>();
        var aimings = 0;
        mediator.OnAiming += () => aimings++;
        Step(2);
        animator.SetBool("Aim", true);
        // The first frame enters the aim at time 0, so three frames reach 2/16 = 0.125 s, before
        // the event.
        Step(3);
        Assert.Equal(0, aimings);
        Step(2); // 0.2 s into the aim
        Assert.Equal(1, aimings);
        // 24 frames after entry the clip stands at 1.5 s, and the event must not have come round
        // again. Eight more reach 2 s, so the loop's second event has to fall between the two.
        Step(20);
        Assert.Equal(1, aimings);
        Step(8); // the next pass of the loop raises it again; listeners ignore a second one while aimed
        Assert.Equal(2, aimings);
    }
}
