using System.Numerics;
using Implementations.Ragdoll;
using Salvage.Platform;

namespace Salvage.Tests.Animation;

/// <summary>The shipped humanoid's controller and clips, played on the shipped body.</summary>
public class HumanoidAnimatorTests : AnimatorFixture
{
    private const int Base = 0, Upper = 1;

    private static (Animator Animator, HumanoidBody Body) Spawn(Action<Animator> beforeFirstStep = null)
    {
        using var log = Log.Capture();
        var root = ContentLibrary.Open().Instantiate("templates/bodies/Humanoid");
        Assert.NotNull(root);
        var animator = root.GetComponent<Animator>();
        beforeFirstStep?.Invoke(animator);
        animator.Update(0f);
        // unknown bone paths, parameters or states are warnings at bind time
        Assert.Empty(log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
        return (animator, HumanoidBody.Of(root));
    }

    private static string State(Animator animator, int layer) => animator.GetCurrentAnimatorStateInfo(layer).Name;

    private static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Walking_swings_the_thighs_back_and_forth_against_each_other()
    {
        var (animator, body) = Spawn();
        Assert.Equal("Idle", State(animator, Base));
        animator.SetFloat("Speed", 1.4f);
        Step(8);
        Assert.Equal("Walk", State(animator, Base));

        // over one cycle each thigh passes through both extremes, the two always on opposite sides
        float minLeft = float.MaxValue, maxLeft = float.MinValue;
        for (var frame = 0; frame < 18; frame++)
        {
            Step();
            var left = body.UpperLegL.LocalEulerAngles.X;
            var right = body.UpperLegR.LocalEulerAngles.X;
            left = left > 180f ? left - 360f : left;
            right = right > 180f ? right - 360f : right;
            minLeft = MathF.Min(minLeft, left);
            maxLeft = MathF.Max(maxLeft, left);
            Assert.True(left * right <= 1f, $"frame {frame}: thighs at {left:F1} and {right:F1} swing the same way");
        }
        Assert.True(minLeft < -20f && maxLeft > 20f, $"the left thigh swung only from {minLeft:F1} to {maxLeft:F1} degrees");
    }

    [Fact]
    public void Standing_still_again_goes_back_to_idle()
    {
        var (animator, _) = Spawn();
        animator.SetFloat("Speed", 4f);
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
        var aimed = body.UpperArmR.LocalRotation;
        // the aiming arm points forward: the arm's down axis turned toward +Z
        Assert.True(Vector3.Transform(-Vector3.UnitY, aimed).Z > 0.9f);

        animator.SetTrigger("Shoot");
        Step();
        Assert.Equal("Shoot", animator.IsInTransition(Upper) ? animator.GetNextAnimatorStateInfo(Upper).Name : State(animator, Upper));
        Step();
        Assert.True(AngleBetween(aimed, body.UpperArmR.LocalRotation) > 5f, "the shot kicks the arm");
        Assert.Equal("Walk", State(animator, Base));

        Step(8);
        Assert.Equal("Aim", State(animator, Upper));
        animator.SetBool("Aim", false);
        Step(8);
        Assert.Equal("Empty", State(animator, Upper));
    }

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
        var (animator, body) = Spawn(a => a.SetInteger("Appear", appear));
        Step();
        Assert.Equal(state, State(animator, Base));
        Assert.Equal("Appear", animator.GetCurrentAnimatorStateInfo(Base).Tag);
        // it starts away from where it will stand: below the floor, behind the door, up on the sill
        Assert.True(Vector3.Distance(body.Hips.LocalPosition, new Vector3(0f, HumanoidBody.HipsHeight, 0f)) > 0.5f);
        Step(32);
        Assert.Equal("Idle", State(animator, Base));
        Assert.True(Vector3.Distance(body.Hips.LocalPosition, new Vector3(0f, HumanoidBody.HipsHeight, 0f)) < 0.05f);
    }
}
