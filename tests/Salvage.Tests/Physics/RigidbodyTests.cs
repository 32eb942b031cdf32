/*
 * Runs real fixed steps and checks how bodies fall, rest, collide, follow their transforms and
 * react to forces. Each test places objects with the Floor, Ball and Box helpers, sets body
 * properties, calls StepFixed, and only then reads positions, velocities or a Recorder's log.
 * Fifty steps make about one second, so step counts and expected distances depend on each other.
 * Positions are mostly checked against small ranges, because the solver settles near the ideal
 * value and not exactly on it.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Physics;

public class RigidbodyTests : PhysicsFixture
{
    /// <summary>
    /// The resting height is half the shape's extent along y: 0.5 for the default sphere, 0.25 for
    /// a box 0.5 tall. The drop from 40 brings the sphere down much faster, so it also checks that
    /// a quick body does not pass through the floor.
    /// </summary>
    public static TheoryData<string, float, float> Drops => new()
    {
        // shape, drop height, resting height of the body's origin
        { "sphere", 3f, 0.5f },
        { "sphere from high up", 40f, 0.5f },
        { "box", 3f, 0.25f },
        { "capsule", 3f, 1f },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_dropped_body_comes_to_rest_on_the_static_floor(string shape, float height, float restHeight)
    {
        Floor();
        // Created inactive so that the collider, mass and rotation setting are all in place before
        // SetActive(true) brings the object to life.
        var obj = new SceneObject(shape, null, active: false);
        obj.Transform.Position = new Vector3(0, height, 0);
        switch (shape)
        {
            case "box": obj.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1); break;
            case "capsule": obj.AddComponent<CapsuleCollider>(); break;
            default: obj.AddComponent<SphereCollider>(); break;
        }
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 5;
        // Without this the capsule could tip over and come to rest lying down, below the expected
        // height of 1.
        body.FreezeRotation = true;
        obj.SetActive(true);

        StepFixed(300);

        Assert.InRange(obj.Transform.Position.Y, restHeight - 0.05f, restHeight + 0.02f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
        // Exact equality, with no tolerance: after a step the transform must hold the very
        // position the body has.
        Assert.Equal(body.Position, obj.Transform.Position);
    }

    [Fact]
    public void Landing_raises_one_collision_enter_on_both_sides_with_the_normal_toward_the_receiver()
    {
        var floor = Floor();
        var floorLog = floor.AddComponent<Recorder>();
        var ball = Ball("ball", new Vector3(0, 2, 0));
        var ballLog = ball.SceneObject.AddComponent<Recorder>();

        StepFixed(200);

        // The whole log is compared, so a second enter while the ball settles, or a leave when it
        // falls asleep, would fail here.
        Assert.Equal(new[] { "hit floor" }, ballLog.Calls);
        Assert.Equal(new[] { "hit ball" }, floorLog.Calls);
        var hit = ballLog.Collisions[0];
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        Assert.True(hit.RelativeVelocity.Y < -3f, $"relative velocity {hit.RelativeVelocity}");
        // Each side gets its own view of the normal: up for the ball, down for the floor beneath
        // it.
        Assert.True(floorLog.Collisions[0].Normal.Y < -0.9f);
        Assert.True(ball.IsSleeping, "the resting ball should be asleep, and still in contact");

        // The impulse must wake the sleeping ball and lift it off, which ends the contact exactly
        // once.
        ball.AddImpulse(new Vector3(0, 8, 0));
        StepFixed(10);
        Assert.Equal(new[] { "hit floor", "leave floor" }, ballLog.Calls);
    }

    public static TheoryData<bool, bool> LayerPairs => new()
    {
        // ignore the ball's layer against the floor's, expect the ball to stay on the floor
        { false, true },
        { true, false },
    };

    [Theory]
    [MemberData(nameof(LayerPairs))]
    public void Ignored_layer_pairs_do_not_collide(bool ignore, bool staysOnFloor)
    {
        Floor(Layers.Ground);
        var ball = Ball("ball", new Vector3(0, 1, 0), layer: Layers.Player);
        var other = Ball("other", new Vector3(3, 1, 0), layer: Layers.Enemy);
        // Called after the bodies exist, so the setting has to apply to colliders already in the
        // scene. The false row is the control case, showing that the ball normally stays up.
        Salvage.Platform.Physics.IgnoreLayerCollision(Layers.Player, Layers.Ground, ignore);

        StepFixed(100);

        // A resting ball has its centre at 0.5. One that ignores the floor is far below 0.4 after
        // 100 steps.
        Assert.Equal(staysOnFloor, ball.Position.Y > 0.4f);
        Assert.True(other.Position.Y > 0.4f, "another layer pair is unaffected");
        // The layers are passed in the opposite order here, since the setting must be symmetric.
        Assert.Equal(ignore, Salvage.Platform.Physics.GetIgnoreLayerCollision(Layers.Ground, Layers.Player));
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_body_without_driving_it_through_the_wall()
    {
        Floor();
        Box("wall", new Vector3(0, 1, 5.5f), new Vector3(10, 2, 1), Layers.Wall);
        var ball = Ball("ball", new Vector3(0, 0.5f, 0));
        var paddle = Box("paddle", new Vector3(0, 0.5f, -1f), new Vector3(2, 1, 0.2f));
        var kinematic = paddle.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        // With no bounce the ball stays near the paddle and does not spring back and forth in the
        // gap.
        ball.Restitution = 0;

        // the paddle is moved by its transform at 2 units per second up to 1 unit short of the wall
        for (var i = 0; i < 200; i++)
        {
            // The cap is reached at i = 123 (-1 + 4.92 = 3.92, cut to 3.9). The remaining steps
            // hold the paddle still while the ball is squeezed.
            var z = MathF.Min(-1f + i * 0.04f, 3.9f);
            paddle.Transform.Position = new Vector3(0, 0.5f, z);
            StepFixed(1);
        }

        Assert.Equal(3.9f, kinematic.Position.Z, 3);
        Assert.Equal(paddle.Transform.Position, kinematic.Position);
        var z0 = ball.Position.Z;
        // The gap from 4.0 to 5.0 is exactly the ball's diameter, so its centre should be at 4.5.
        // The range lets it sink 0.05 into either face.
        Assert.InRange(z0, 4.0f + 0.45f, 5.0f - 0.45f); // between the paddle's face and the wall's
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_moves_its_body()
    {
        var block = Box("block", new Vector3(0, 0, 0), Vector3.One);
        StepFixed(1);
        Assert.True(Salvage.Platform.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10));

        block.Transform.Position = new Vector3(10, 0, 0);
        StepFixed(1);

        // The old place must be empty as well as the new one filled, so a stale collider left
        // behind would fail.
        Assert.False(Salvage.Platform.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10));
        Assert.True(Salvage.Platform.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void Impulses_forces_and_velocity_changes_follow_the_mass()
    {
        var heavy = Ball("heavy", new Vector3(0, 10, 0), mass: 4);
        var light = Ball("light", new Vector3(5, 10, 0), mass: 1);
        // Gravity is off so that the impulses alone decide the motion and Y can be expected to
        // stay at 10.
        heavy.UseGravity = light.UseGravity = false;
        heavy.AngularDrag = light.AngularDrag = 0;

        heavy.AddImpulse(new Vector3(8, 0, 0));
        light.AddImpulse(new Vector3(8, 0, 0));
        // An impulse is divided by mass: 8 / 4 = 2 for the heavy ball, 8 / 1 = 8 for the light
        // one. Both are read before any step runs.
        Assert.Equal(2f, heavy.Velocity.X, 3);
        Assert.Equal(8f, light.Velocity.X, 3);

        // VelocityChange skips the mass, so Z becomes 3 and not 3 / 4.
        heavy.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Equal(3f, heavy.Velocity.Z, 3);

        StepFixed(50);
        Assert.Equal(10f, heavy.Position.Y, 2);
        Assert.InRange(heavy.Position.X, 1.9f, 2.1f);
    }

    [Fact]
    public void Drag_slows_a_body_and_frozen_rotation_keeps_it_upright()
    {
        var free = Ball("free", new Vector3(0, 10, 0));
        var dragged = Ball("dragged", new Vector3(5, 10, 0));
        free.UseGravity = dragged.UseGravity = false;
        dragged.Drag = 5;
        dragged.FreezeRotation = true;
        free.Velocity = dragged.Velocity = new Vector3(0, 0, 4);
        // Applied 0.5 above the centre, this would spin a free body about x. It also adds speed
        // along z, so the dragged ball starts ahead and must still end up slower.
        dragged.AddForceAtPosition(new Vector3(0, 0, 1), dragged.Position + new Vector3(0, 0.5f, 0), ForceMode.Impulse);

        StepFixed(50);

        Assert.True(dragged.Velocity.Z < free.Velocity.Z * 0.1f, $"{dragged.Velocity} vs {free.Velocity}");
        Assert.Equal(Quaternion.Identity, dragged.Rotation);
    }
}
