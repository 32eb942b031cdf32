using System.Numerics;
using Implementations.Ragdoll;
using Salvage.Platform;

namespace Salvage.Tests.Ragdoll;

public class RagdollSettleTests : RagdollFixture
{
    // a body resting on the floor sinks into it by about a centimetre (the solver's allowed overlap)
    private const float Tolerance = 0.03f;

    public static TheoryData<string, Vector3, Vector3, float, float, bool> Pushes
    {
        get
        {
            var cases = new (string Name, Vector3 Point, Vector3 Direction, float Force, float Radius)[]
            {
                // name, hit point relative to the root, direction, force, radius
                ("death push from the feet, everything in reach", Vector3.Zero, new Vector3(1f, 0f, 0f), 300f, 2f),
                ("hard shove at the chest from behind", new Vector3(0f, 1.4f, -0.2f), new Vector3(0f, 0f, 1f), 300f, 0.6f),
                ("a flick at one hand only", new Vector3(0.3f, 0.8f, 0f), new Vector3(0f, 0f, -1f), 40f, 0f),
            };
            // the body built in code, and the shipped content template with its animator playing until the hit
            var data = new TheoryData<string, Vector3, Vector3, float, float, bool>();
            foreach (var fromContent in new[] { false, true })
                foreach (var c in cases)
                    data.Add(c.Name, c.Point, c.Direction, c.Force, c.Radius, fromContent);
            return data;
        }
    }

    private static bool AtRest(HumanoidBody body)
    {
        for (var i = 0; i < body.Bodies.Length; i++)
            if (body.Bodies[i].Velocity.Length() >= 0.05f || body.Bodies[i].AngularVelocity.Length() >= 0.2f) return false;
        return true;
    }

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_hit_body_falls_and_comes_to_rest_on_the_floor_with_its_limbs_joined(string name, Vector3 point, Vector3 direction, float force, float radius, bool fromContent)
    {
        Floor();
        var body = fromContent ? ContentHumanoid() : Humanoid();
        name += fromContent ? " (content)" : " (code)";
        StepSeconds(0.1f);

        body.Ragdoll.Hit(point, direction, force, radius).Forget();
        var lowestSeen = float.PositiveInfinity;
        for (var i = 0; i < 250; i++)
        {
            StepSeconds(0.02f);
            lowestSeen = MathF.Min(lowestSeen, LowestPoint(body, out _));
        }

        // contact order varies from run to run, so a body may need a little longer to come fully to
        // rest; one that keeps jittering never does
        for (var i = 0; i < 400 && !AtRest(body); i++)
        {
            StepSeconds(0.02f);
            lowestSeen = MathF.Min(lowestSeen, LowestPoint(body, out _));
        }

        var lowest = LowestPoint(body, out var lowestBone);
        Assert.True(lowest > FloorTop - Tolerance, $"{name}: {lowestBone} rests {FloorTop - lowest:F3} below the floor top");
        // never through the floor on the way down either: at 20 ms steps a limb landing at a few metres
        // per second dips about 12 cm before it is pushed out, never by a limb's length
        Assert.True(lowestSeen > FloorTop - 0.15f, $"{name}: a bone went {FloorTop - lowestSeen:F3} into the floor");
        for (var i = 0; i < body.Bodies.Length; i++)
        {
            Assert.False(body.Bodies[i].IsKinematic);
            Assert.True(body.Bodies[i].Velocity.Length() < 0.05f, $"{name}: {body.Bones[i].Name} still moves at {body.Bodies[i].Velocity.Length():F3}");
            Assert.True(body.Bodies[i].AngularVelocity.Length() < 0.2f, $"{name}: {body.Bones[i].Name} still turns at {body.Bodies[i].AngularVelocity.Length():F3}");
        }
        // the hips of a fallen body lie low, and every limb still hangs at its pivot on the parent bone
        Assert.True(body.Hips.Position.Y < 0.4f, $"{name}: the hips are still at {body.Hips.Position.Y:F2}");
        AssertJoined(body, name);
    }

    [Fact]
    public void A_walking_body_carries_its_speed_into_the_fall()
    {
        Floor();
        var body = Humanoid();
        var walk = body.Root.AddComponent<WalkCycle>();
        walk.Body = body;
        walk.Speed = 2f;
        body.Ragdoll.animator = walk;
        StepSeconds(1f);

        var before = body.Root.Transform.Position.Z;
        body.Ragdoll.SetAble(true);
        StepSeconds(0.1f);

        Assert.False(walk.Enabled);
        Assert.True(body.Hips.Position.Z > before + 0.1f, "the kinematic bones' velocity should carry over into the ragdoll");
        // the root stays where the walk left it: nothing moves it while the body is limp
        Assert.Equal(before, body.Root.Transform.Position.Z, 4);
    }

    private sealed class Spinner : Component
    {
        public float DegreesPerSecond;

        protected override void Update()
            => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime) * Transform.Rotation;
    }

    public static TheoryData<string> Posers => new() { "an animator sliding the hips along x at 1 m/s", "the unit turning on the spot at 90 degrees a second" };

    // the speed a bone had just before the body went limp, whether its animation or the unit's own move gave it
    [Theory]
    [MemberData(nameof(Posers))]
    public void Every_bone_keeps_the_speed_it_was_moving_at_when_the_body_goes_limp(string poser)
    {
        Salvage.Platform.Physics.Gravity = Vector3.Zero;
        // away from the origin, where turning and moving do not commute
        var body = Humanoid(position: new Vector3(3f, 0f, -2f));
        var sliding = poser.StartsWith("an animator", StringComparison.Ordinal);
        if (sliding)
        {
            var clip = new AnimationClip { Name = "slide", Length = 2f };
            clip.AddChannel("Hips", AnimatedProperty.LocalPosition)
                .AddKey(0f, new Vector3(0f, HumanoidBody.HipsHeight, 0f)).AddKey(2f, new Vector3(2f, HumanoidBody.HipsHeight, 0f));
            var controller = new AnimatorController { Name = "Slide" };
            controller.AddLayer("Base").AddState("Slide", clip, loop: false);
            var animator = body.Root.AddComponent<Animator>();
            animator.Controller = controller;
            body.Ragdoll.animator = animator;
        }
        else
        {
            var spinner = body.Root.AddComponent<Spinner>();
            spinner.DegreesPerSecond = 90f;
            body.Ragdoll.animator = spinner;
        }
        StepSeconds(0.5f);

        body.Ragdoll.SetAble(true);

        var centre = body.Root.Transform.Position;
        for (var i = 0; i < body.Bodies.Length; i++)
        {
            var offset = body.Bones[i].Position - centre;
            // turning left-handed about +Y carries +Z toward +X
            var expected = sliding ? Vector3.UnitX : new Vector3(offset.Z, 0f, -offset.X) * (MathF.PI / 2f);
            var velocity = body.Bodies[i].Velocity;
            Assert.True(Vector3.Distance(expected, velocity) < 0.02f, $"{poser}: {body.Bones[i].Name} moves at {velocity}, expected {expected}");
        }
    }

    internal static void AssertJoined(HumanoidBody body, string name)
    {
        var rest = body.Ragdoll.boneTransforms;
        for (var i = 1; i < body.Bodies.Length; i++)
        {
            var joint = body.Bones[i].GetComponent<PhysicsJoint>();
            Assert.True(joint.IsBuilt, $"{name}: the joint of {body.Bones[i].Name} is not in the world");
            // where the pivot sits on the parent at rest, carried by the parent body as it lies now
            var expected = joint.ConnectedBody.Transform.TransformPoint(rest[i].position);
            var gap = Vector3.Distance(body.Bones[i].Position, expected);
            Assert.True(gap < 0.03f, $"{name}: {body.Bones[i].Name} came {gap:F3} off its pivot");
        }
    }
}
