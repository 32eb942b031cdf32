using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Ragdoll;

public class JointTests : RagdollFixture
{
    private const float OneStep = 10f;

    private Rigidbody _anchor;

    /// <summary>A kinematic block at 2 m with a limb hanging from it (pivot at the block, limb along -Y), no gravity.</summary>
    private Rigidbody Limb<TJoint>(Action<TJoint> configure) where TJoint : PhysicsJoint, new()
    {
        Salvage.Platform.Physics.Gravity = Vector3.Zero;
        var block = new SceneObject("block", null, active: false);
        block.Transform.Position = new Vector3(0f, 2f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.3f);
        _anchor = block.AddComponent<Rigidbody>();
        _anchor.IsKinematic = true;
        block.SetActive(true);

        var limb = new SceneObject("limb", block.Transform, active: false);
        limb.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        var capsule = limb.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.06f;
        capsule.Height = 0.5f;
        capsule.Center = new Vector3(0f, -0.25f, 0f);
        var body = limb.AddComponent<Rigidbody>();
        body.Mass = 2f;
        var joint = limb.AddComponent<TJoint>();
        joint.ConnectedBody = _anchor;
        configure(joint);
        limb.SetActive(true);
        return body;
    }

    /// <summary>Degrees between the limb's axis and the block's down axis.</summary>
    private float Swing(Rigidbody limb) => Angle(-limb.Transform.Up, -_anchor.Transform.Up);

    private static float Angle(Vector3 a, Vector3 b)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Spins the limb hard for a tenth of a second, then lets it swing on for a second, noting the largest swing.</summary>
    private float Shake(Rigidbody limb, Vector3 angularVelocity)
    {
        var largest = 0f;
        for (var i = 0; i < 60; i++)
        {
            if (i < 5) limb.AngularVelocity = angularVelocity;
            StepSeconds(0.02f);
            largest = MathF.Max(largest, Swing(limb));
        }
        return largest;
    }

    public static TheoryData<string, Vector3, float> Swings => new()
    {
        // name, spin (radians per second, world), limit expected to hold it (degrees)
        { "forward about the swing axis", new Vector3(-8f, 0f, 0f), 30f },
        { "sideways about the other axis", new Vector3(0f, 0f, 8f), 50f },
        { "diagonally", new Vector3(-6f, 0f, 6f), 50f },
    };

    [Theory]
    [MemberData(nameof(Swings))]
    public void A_swung_limb_stays_within_its_cone(string name, Vector3 spin, float limit)
    {
        var limb = Limb<CharacterJoint>(j =>
        {
            j.Axis = Vector3.UnitY;
            j.SwingAxis = Vector3.UnitX;
            j.Swing1Limit = 30f;
            j.Swing2Limit = 50f;
        });
        StepSeconds(0.1f);

        var largest = Shake(limb, spin);

        Assert.True(largest > limit - 10f, $"{name}: the limb only swung {largest:F1} degrees, the push was too weak to test the limit");
        // a limit is found at the end of a step, so a fast limb overshoots by about one step of travel
        // (8 rad/s is 9 degrees a step) before it is pulled back
        Assert.True(largest < limit + OneStep, $"{name}: the limb swung {largest:F1} degrees past a limit of {limit}");
        StepSeconds(1f);
        Assert.True(Swing(limb) < limit + 2f, $"{name}: the limb rests {Swing(limb):F1} degrees out, past a limit of {limit}");
        // and it stays on its pivot
        Assert.True(Vector3.Distance(limb.Transform.Position, _anchor.Transform.TransformPoint(new Vector3(0f, -0.1f, 0f))) < 0.02f);
    }

    [Fact]
    public void Twist_stays_within_its_limits()
    {
        var limb = Limb<CharacterJoint>(j =>
        {
            j.Axis = Vector3.UnitY;
            j.LowTwistLimit = -10f;
            j.HighTwistLimit = 25f;
        });
        var joint = limb.GetComponent<CharacterJoint>();
        StepSeconds(0.1f);

        float high = 0f, low = 0f;
        for (var i = 0; i < 50; i++)
        {
            if (i < 5) limb.AngularVelocity = new Vector3(0f, 8f, 0f);
            StepSeconds(0.02f);
            high = MathF.Max(high, joint.TwistAngle);
        }
        for (var i = 0; i < 50; i++)
        {
            if (i < 5) limb.AngularVelocity = new Vector3(0f, -8f, 0f);
            StepSeconds(0.02f);
            low = MathF.Min(low, joint.TwistAngle);
        }

        // the sign of the reading follows the library; the range is what must hold
        var (smaller, larger) = MathF.Abs(high) > MathF.Abs(low) ? (low, high) : (-high, -low);
        Assert.InRange(larger, 20f, 25f + OneStep);
        Assert.InRange(smaller, -10f - OneStep, -5f);
        StepSeconds(1f);
        Assert.InRange(MathF.Abs(joint.TwistAngle), 0f, 27f);
    }

    public static TheoryData<string, float, float, float> Bends => new()
    {
        // name, spin about X (radians per second), smallest and largest angle the limb may reach (degrees)
        { "a knee bent the way it bends", 8f, 80f, 90f + 10f },
        { "a knee pushed the wrong way", -8f, 0f, 10f },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void A_hinge_turns_one_way_within_its_range(string name, float spin, float least, float most)
    {
        var limb = Limb<Salvage.Platform.HingeJoint>(j =>
        {
            j.Axis = Vector3.UnitX;
            j.MinAngle = 0f;
            j.MaxAngle = 90f;
        });
        StepSeconds(0.1f);

        var largest = Shake(limb, new Vector3(spin, 0f, 0f));
        // a hinge lets nothing turn about other axes
        for (var i = 0; i < 25; i++)
        {
            limb.AngularVelocity = new Vector3(0f, 0f, 8f);
            StepSeconds(0.02f);
        }
        var hinge = limb.GetComponent<Salvage.Platform.HingeJoint>();

        Assert.InRange(largest, least, most);
        Assert.True(MathF.Abs(Vector3.Dot(limb.Transform.Right, Vector3.UnitX)) > 0.99f, $"{name}: the limb turned off its hinge axis");
        Assert.InRange(hinge.Angle, -2f, 92f);
    }

    [Fact]
    public void Disabling_removes_the_joint_and_enabling_builds_it_in_the_current_pose()
    {
        var limb = Limb<CharacterJoint>(j => j.Axis = Vector3.UnitY);
        var joint = limb.GetComponent<CharacterJoint>();
        StepSeconds(0.1f);
        Assert.True(joint.IsBuilt);

        joint.Enabled = false;
        Assert.False(joint.IsBuilt);
        limb.Velocity = new Vector3(0f, -1f, 0f);
        StepSeconds(0.5f);
        Assert.True(limb.Transform.Position.Y < 1.6f, "a free limb drifts away");

        // the body leaving the world takes the constraints with it; they come back with the body
        joint.Enabled = true;
        limb.Velocity = Vector3.Zero;
        var pivot = limb.Transform.Position;
        limb.SceneObject.SetActive(false);
        Assert.False(joint.IsBuilt);
        limb.SceneObject.SetActive(true);
        StepSeconds(0.02f);
        Assert.True(joint.IsBuilt);
        limb.Velocity = new Vector3(3f, -3f, 0f);
        StepSeconds(0.5f);
        Assert.True(Vector3.Distance(pivot, limb.Transform.Position) < 0.02f, "the rebuilt joint holds the limb at its new pivot");
    }

    [Fact]
    public void Joined_limbs_ignore_each_others_colliders_unless_asked()
    {
        foreach (var enable in new[] { false, true })
        {
            var limb = Limb<CharacterJoint>(j =>
            {
                j.Axis = Vector3.UnitY;
                j.EnableCollision = enable;
            });
            var joint = limb.GetComponent<CharacterJoint>();
            var own = limb.GetComponent<Collider>();
            var other = _anchor.GetComponent<Collider>();
            var system = PhysicsSystem.Current;
            Assert.Equal(!enable, !system.MayTouch(own, other));

            joint.Enabled = false;
            Assert.True(system.MayTouch(own, other));
            EngineObject.Destroy(_anchor.SceneObject);
        }
    }
}
