/*
 * Exercises the ragdoll controller of a code-built humanoid in a headless engine: hits, timed
 * recovery, killing, re-enabling, sharing a push, moving the root and switching colliders. A test
 * builds a body, steps a few frames so it settles into its animated state, acts on the controller
 * and then reads the bodies' kinematic flags and velocities. Game time moves only when a test
 * steps the host, so time-outs are exact. Bodies, Bones and boneTransforms are parallel arrays,
 * and one index means the same bone in each.
 */
using System.Numerics;
using Implementations.Ragdoll;
using Salvage.Platform;

namespace Salvage.Tests.Ragdoll;

public class RagdollControllerTests : RagdollFixture
{
    /// <summary>
    /// Holds the OnAbleChanged values in the order they were raised. xUnit makes a new instance of
    /// the class for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<bool> _able = new();

    /// <summary>
    /// Sets the authored values inside the configure callback, which Humanoid runs before it
    /// activates the root, so the controller wakes up with them. The event is subscribed only after
    /// that, so anything raised while waking is missing from _able. A null animator leaves the
    /// controller's own field untouched.
    /// </summary>
    private HumanoidBody Recoverable(float timeOut, Component animator = null)
    {
        Floor();
        var body = Humanoid(b =>
        {
            b.Ragdoll.isRecoverable = true;
            b.Ragdoll.timeOut = timeOut;
            if (animator != null) b.Ragdoll.animator = animator;
        });
        body.Ragdoll.OnAbleChanged += _able.Add;
        return body;
    }

    /// <summary>
    /// This is not the opposite of NoneKinematic: a body with only some bones switched fails both,
    /// so a partial switch cannot pass for either state.
    /// </summary>
    private static bool AllKinematic(HumanoidBody body) => body.Bodies.All(b => b.IsKinematic);

    private static bool NoneKinematic(HumanoidBody body) => body.Bodies.All(b => !b.IsKinematic);

    [Fact]
    public void A_new_body_is_kinematic_and_animated()
    {
        var animator = new SceneObject("animator").AddComponent<FakeAnimator>();
        var body = Recoverable(1f, animator);
        // 0.1 s is five frames of 20 ms, enough for the animator to be updated at least once.
        StepSeconds(0.1f);

        Assert.True(AllKinematic(body));
        Assert.False(body.Ragdoll.IsRagdoll);
        Assert.True(animator.Enabled);
        Assert.True(animator.Updates > 0);
    }

    [Fact]
    public void A_recoverable_body_turns_kinematic_again_after_its_time_out_and_a_second_hit_starts_the_time_out_over()
    {
        var animator = new SceneObject("animator").AddComponent<FakeAnimator>();
        var body = Recoverable(1f, animator);
        var ragdoll = body.Ragdoll;
        StepSeconds(0.1f);

        // The returned task is dropped because the recovery goes on while the host steps. The
        // switch to dynamic bodies has already happened when Hit returns, so the next lines check
        // it without a step.
        ragdoll.Hit(Vector3.Zero, Vector3.UnitX, 100f, 2f).Forget();
        Assert.True(NoneKinematic(body));
        Assert.False(animator.Enabled);
        Assert.True(ragdoll.IsRecoveryPending);

        StepSeconds(0.6f);
        ragdoll.Hit(body.Hips.Position, -Vector3.UnitX, 100f, 2f).Forget();
        // 1.2 s after the first hit: the first time-out would have ended by now
        StepSeconds(0.6f);
        Assert.True(NoneKinematic(body));
        // A hit on a body that is already limp raises true again, and no false has come between
        // the two.
        Assert.Equal(new[] { true, true }, _able);

        // 1.1 s after the second hit
        StepSeconds(0.5f);
        Assert.True(AllKinematic(body));
        Assert.False(ragdoll.IsRagdoll);
        Assert.False(ragdoll.IsRecoveryPending);
        Assert.Equal(new[] { true, true, false }, _able);
        // switching back does not restart the animation: getting up is the animation's business
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void The_time_out_is_counted_in_whole_milliseconds_of_game_time()
    {
        // 0.0999 s is 99.9 ms and is cut to 99, not rounded. After 90 ms of game time the body is
        // still limp, and the next 10 ms bring the clock to 100, past the end.
        var body = Recoverable(0.0999f);
        StepSeconds(0.1f);
        body.Ragdoll.Hit(Vector3.Zero, Vector3.UnitX, 10f, 2f).Forget();

        Host.StepMilliseconds(90, 1);
        Assert.True(body.Ragdoll.IsRagdoll, "0.0999 s is 99 ms");
        Host.StepMilliseconds(10, 1);
        Assert.False(body.Ragdoll.IsRagdoll);
    }

    [Fact]
    public void A_body_that_is_not_recoverable_stays_a_ragdoll()
    {
        Floor();
        // Only the time-out is set, and isRecoverable keeps its default. The one-second wait below
        // is five times the time-out, so a recovery would have shown.
        var body = Humanoid(b => b.Ragdoll.timeOut = 0.2f);
        StepSeconds(0.1f);
        body.Ragdoll.Hit(Vector3.Zero, Vector3.UnitX, 100f, 2f).Forget();

        StepSeconds(1f);
        Assert.True(NoneKinematic(body));
        Assert.False(body.Ragdoll.IsRecoveryPending);
    }

    [Fact]
    public void Kill_during_the_time_out_cancels_the_recovery_until_the_component_is_enabled_again()
    {
        var animator = new SceneObject("animator").AddComponent<FakeAnimator>();
        var body = Recoverable(0.5f, animator);
        var ragdoll = body.Ragdoll;
        StepSeconds(0.1f);
        ragdoll.Hit(Vector3.Zero, Vector3.UnitX, 100f, 2f).Forget();
        StepSeconds(0.2f);

        // Kill comes 0.2 s into a 0.5 s time-out. The second stepped afterwards runs well past the
        // moment the recovery was due.
        ragdoll.Kill();
        StepSeconds(1f);
        Assert.True(NoneKinematic(body));
        Assert.False(ragdoll.isRecoverable);

        // enabling again restores the authored value, the rest pose and the animation
        ragdoll.Enabled = false;
        ragdoll.Enabled = true;
        Assert.True(ragdoll.isRecoverable);
        Assert.True(AllKinematic(body));
        Assert.True(animator.Enabled);
        for (var i = 0; i < body.Bodies.Length; i++)
        {
            // boneTransforms holds the rest pose relative to the parent bone, hence the comparison
            // with local values. They are compared exactly, because the pose is written back and
            // not simulated.
            Assert.Equal(ragdoll.boneTransforms[i].position, body.Bones[i].LocalPosition);
            Assert.Equal(ragdoll.boneTransforms[i].rotation, body.Bones[i].LocalRotation);
        }
        // the joints are rebuilt in the rest pose and hold the body together when it falls again
        StepSeconds(0.1f);
        ragdoll.Hit(Vector3.Zero, Vector3.UnitZ, 100f, 2f).Forget();
        StepSeconds(2f);
        RagdollSettleTests.AssertJoined(body, "after re-enabling");
    }

    [Fact]
    public void Disabling_the_component_leaves_the_body_a_ragdoll_with_no_recovery_pending()
    {
        var body = Recoverable(0.5f);
        var ragdoll = body.Ragdoll;
        StepSeconds(0.1f);
        ragdoll.Hit(Vector3.Zero, Vector3.UnitX, 100f, 2f).Forget();

        // The hit accounts for one true in _able, and the second arrives with the disabling. No
        // false follows, although the stepped second outlasts the 0.5 s time-out.
        ragdoll.Enabled = false;
        Assert.False(ragdoll.IsRecoveryPending);
        StepSeconds(1f);
        Assert.True(NoneKinematic(body));
        Assert.Equal(new[] { true, true }, _able);
    }

    /// <summary>
    /// The last two rows cover the fallback: when the radius reaches no bone, the nearest one takes
    /// the whole push. The name serves only the failure messages.
    /// </summary>
    public static TheoryData<string, Vector3, float, string[]> Pushes => new()
    {
        // name, hit point, radius, bones that share the push
        { "within reach of the right hand only", new Vector3(0.45f, 0.75f, 0f), 0.15f, new[] { "LowerArm.R" } },
        { "between the feet, reaching both shins", new Vector3(0f, 0.1f, 0f), 0.1f, new[] { "LowerLeg.L", "LowerLeg.R" } },
        { "far from every bone: the nearest takes it all", new Vector3(0f, 3f, 0f), 0.1f, new[] { "Head" } },
        { "radius zero at a point inside the chest", new Vector3(0f, 1.4f, 0f), 0f, new[] { "Chest" } },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_push_is_shared_between_the_bones_within_its_radius(string name, Vector3 point, float radius, string[] pushed)
    {
        var body = Recoverable(1f);
        // Without gravity the bones stay at zero velocity until the push, so whatever is read
        // afterwards comes from AddForce alone.
        Salvage.Platform.Physics.Gravity = Vector3.Zero;
        StepSeconds(0.1f);
        var direction = Vector3.Normalize(new Vector3(1f, 1f, 0f));

        // AddForce is called directly, not through Hit, which would change the vertical part of
        // the direction. The body must be limp first for the push to move it.
        body.Ragdoll.SetAble(true);
        body.Ragdoll.AddForce(point, direction, 12f, radius);

        for (var i = 0; i < body.Bodies.Length; i++)
        {
            // The force acts as an impulse split evenly, and each share is divided by the bone's
            // own mass. With two shins each gets 12 / 2 = 6, so a shin of mass 3 would move at 2
            // m/s.
            var expected = pushed.Contains(body.Bones[i].Name) ? direction * (12f / pushed.Length / body.Bodies[i].Mass) : Vector3.Zero;
            var velocity = body.Bodies[i].Velocity;
            Assert.True(Vector3.Distance(expected, velocity) < 1e-4f, $"{name}: {body.Bones[i].Name} moves at {velocity}, expected {expected}");
        }
    }

    [Fact]
    public void A_hit_lifts_the_body_whatever_its_direction()
    {
        var body = Recoverable(1f);
        Salvage.Platform.Physics.Gravity = Vector3.Zero;
        StepSeconds(0.1f);

        // straight down, and sideways with a downward slant: the vertical part becomes 1
        body.Ragdoll.Hit(new Vector3(0f, 3f, 0f), new Vector3(0f, -5f, 0f), 5f, 0f).Forget();
        // The point high above the body is nearest to the head, which is index 3. The direction
        // (0, -5, 0) becomes (0, 1, 0), so the speed is 5 / mass upwards.
        Assert.Equal(new Vector3(0f, 1f / body.Bodies[3].Mass, 0f) * 5f, body.Bodies[3].Velocity);

        // Pushes add up on a limp body, so the second hit is judged by the change in velocity. (1,
        // -0.5, 0) becomes (1, 1, 0) and is then normalized, which gives about 3.54 / mass along
        // both x and y.
        var before = body.Bodies[3].Velocity;
        body.Ragdoll.Hit(new Vector3(0f, 3f, 0f), new Vector3(1f, -0.5f, 0f), 5f, 0f).Forget();
        var change = body.Bodies[3].Velocity - before;
        var expected = Vector3.Normalize(new Vector3(1f, 1f, 0f)) * (5f / body.Bodies[3].Mass);
        Assert.True(Vector3.Distance(expected, change) < 1e-4f, $"{change}");
    }

    [Fact]
    public void Resetting_puts_the_root_on_the_ground_under_the_fallen_hips_without_moving_them()
    {
        Floor();
        var body = Humanoid(b => b.Ragdoll.isRecoverable = true);
        StepSeconds(0.1f);
        body.Ragdoll.Hit(new Vector3(0f, 1.4f, -0.2f), Vector3.UnitZ, 150f, 0.6f).Forget();
        StepSeconds(3f);
        // Going kinematic freezes the fallen pose, so the hips can be compared before and after
        // the reset. They hang below the root and would be dragged along if the reset did not put
        // them back.
        body.Ragdoll.SetAble(false);
        var hipsPosition = body.Hips.Position;
        var hipsRotation = body.Hips.Rotation;

        body.Ragdoll.ResetPositionAndRotation();

        var root = body.Root.Transform;
        Assert.Equal(hipsPosition.X, root.Position.X, 3);
        Assert.Equal(hipsPosition.Z, root.Position.Z, 3);
        Assert.Equal(FloorTop, root.Position.Y, 3);
        Assert.True(Vector3.Distance(hipsPosition, body.Hips.Position) < 1e-4f);
        // A dot product of 0.99999 allows a turn of about half a degree.
        Assert.True(Quaternion.Dot(hipsRotation, body.Hips.Rotation) > 0.99999f);
        // the root looks along the body: away from the head when the hips' forward axis points up, toward it otherwise
        var along = body.Hips.Up with { Y = 0f };
        // Flipped picks the side: when it is false the sign is -1 and the root must look away from
        // the head.
        var sign = body.Ragdoll.Flipped ? 1f : -1f;
        Assert.True(Vector3.Dot(Vector3.Normalize(along) * sign, root.Forward) > 0.999f);
        Assert.Equal(0f, root.Forward.Y, 4);
    }

    [Fact]
    public void Bone_colliders_switch_off_and_on()
    {
        Floor();
        var body = Humanoid();
        StepSeconds(0.1f);

        // Both switches take effect at once, as the colliders are checked without a step in
        // between. The fall through the floor shows that the physics really lost them.
        body.Ragdoll.SetCollidersActive(false);
        Assert.All(body.Bones, b => Assert.False(b.GetComponent<Collider>().IsInWorld));
        body.Ragdoll.SetAble(true);
        StepSeconds(0.5f);
        Assert.True(body.Hips.Position.Y < 0f, "without colliders the body falls through the floor");

        body.Ragdoll.SetCollidersActive(true);
        Assert.All(body.Bones, b => Assert.True(b.GetComponent<Collider>().IsInWorld));
    }
}
