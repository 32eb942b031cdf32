/*
 * Tests colliders whose size the physics world cannot take, and colliders rescaled while they are
 * in it. Both theories receive a factory that adds the collider, so the object is built inside the
 * test, once the fixture's engine exists. Ray and line casts then show what actually reached the
 * world.
 */
using System.Numerics;
using Salvage.Platform;
using PhysicsQuery = Salvage.Platform.Physics;

namespace Salvage.Tests.Physics;

public class ColliderSizeTests : PhysicsFixture
{
    /// <summary>
    /// In the last case the box itself is fine, but 1 times a scale of 1e7 gives a side of
    /// 10,000,000, so the scaled size is what has to be judged.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Collider>, float> Unworkable => new()
    {
        // case, the collider added to an object at the origin, the object's scale
        { "box 9.2e18 deep", o => AddBox(o, new Vector3(1, 1, 9.2e18f)), 1f },
        { "box with a NaN side", o => AddBox(o, new Vector3(1, float.NaN, 1)), 1f },
        { "sphere of infinite radius", o => AddSphere(o, float.PositiveInfinity), 1f },
        { "capsule of NaN height", o => AddCapsule(o, 0.5f, float.NaN), 1f },
        { "sane box scaled past the world", o => AddBox(o, Vector3.One), 1e7f },
    };

    [Theory]
    [MemberData(nameof(Unworkable))]
    public void A_shape_the_world_cannot_take_is_left_out_with_one_line_and_the_rest_goes_on(string name, Func<SceneObject, Collider> add, float scale)
    {
        using var log = Log.Capture();
        // Created inactive so that scale and size are complete, and the log is capturing, before
        // the shape is offered to the world.
        var obj = new SceneObject(name, null, active: false);
        obj.Transform.LocalScale = new Vector3(scale);
        add(obj);
        Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f));

        obj.SetActive(true);
        StepFixed(5);

        // One error for the activation and five steps together, so it is not repeated per step.
        var error = Assert.Single(log.Errors);
        Assert.Contains(name, error);
        Assert.DoesNotContain("\n", error);
        // The line runs through the origin, where the rejected collider sits, and must reach the
        // wall behind it.
        Assert.True(PhysicsQuery.Linecast(new Vector3(0, 0, -2), new Vector3(0, 0, 10), out var hit));
        Assert.Equal("wall", hit.Collider.Name);
    }

    public static TheoryData<string, Func<SceneObject, Collider>> Resizable => new()
    {
        // a collider 1 wide along x at scale 1
        { "box", o => AddBox(o, Vector3.One) },
        { "sphere", o => AddSphere(o, 0.5f) },
        { "capsule", o => AddCapsule(o, 0.5f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Resizable))]
    public void A_collider_whose_scale_changes_in_play_is_as_wide_as_its_new_scale_makes_it(string name, Func<SceneObject, Collider> add)
    {
        // the kept shape is resized in place; a capsule squashed below its width is a ball, and back
        var obj = new SceneObject(name, null);
        add(obj);
        // For the capsule, (2, 0.2, 2) gives a radius of 1 and a height of 0.6, less than its
        // width of 2; the next scale turns it back.
        var scales = new[] { Vector3.One, new Vector3(1.5f), new Vector3(0.5f), new Vector3(2f, 0.2f, 2f), new Vector3(1f, 1f, 1f), new Vector3(3f) };
        foreach (var scale in scales)
        {
            obj.Transform.LocalScale = scale;
            StepFixed(1);
            Assert.True(PhysicsQuery.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit, 10f), $"{name} at {scale} was not hit");
            // The ray starts 5 from the centre and stops half a width earlier: at 4.25 for scale
            // 1.5 and at 3.5 for scale 3.
            Assert.Equal(5f - 0.5f * scale.X, hit.Distance, 3);
        }
    }

    private static Collider AddBox(SceneObject obj, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private static Collider AddSphere(SceneObject obj, float radius)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    private static Collider AddCapsule(SceneObject obj, float radius, float height)
    {
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }
}
