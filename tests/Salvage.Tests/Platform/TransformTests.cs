/*
 * Checks the placement maths and hierarchy rules of transforms: how local values combine with the
 * parent's, what reparenting keeps, and how Euler angles and LookAt map to directions. The
 * expected values fix the conventions, with +Z as forward, +X as right and +Y as up. Near compares
 * vectors by distance, since rotations leave small rounding errors.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Platform;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Rotations.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // +90 yaw turns forward (+Z) toward +X; scale 2 doubles the offset
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // The point lies one world unit ahead of the child. The inherited scale of 2 makes that
        // half a unit in local space.
        Near(new Vector3(0, 0, 0.5f), child.InverseTransformPoint(child.Position + child.Forward), 1e-3f);

        // Moving the parent after the child's position was read must show in the next read: the
        // offset (2, 0, 0) stays and (0, 5, 0) is added.
        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_or_local_placement(bool worldPositionStays)
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Rotations.FromEuler(0, 180, 0);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays) Near(new Vector3(1, 2, 3), child.Position);
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            // A half turn about Y takes (1, 2, 3) to (-1, 2, -3), and the parent's position adds 5
            // on X.
            Near(new Vector3(4, 2, -3), child.Position);
        }
        Assert.DoesNotContain(child.SceneObject, _host.Scenes.ActiveScene.RootObjects);
        // A null parent makes the transform a root again, which puts its object back in the
        // scene's root list.
        child.SetParent(null);
        Assert.Contains(child.SceneObject, _host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_descendant()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        // b already hangs under a, so this would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_the_components()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        var camera = child.AddComponent<ProbeComponent>();
        Assert.True(camera.IsActiveAndEnabled);
        child.Transform.SetParent(parent.Transform);
        // The child's own flags were not touched; it is switched off by its new ancestor, and
        // without a frame being stepped.
        Assert.False(camera.IsActiveAndEnabled);
    }

    private sealed class ProbeComponent : Component { }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_right_on_the_right()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 0, -10);
        t.LookAt(new Vector3(0, 0, 0));
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);

        t.LookAt(new Vector3(10, 0, -10));
        Near(Vector3.UnitX, t.Forward);
        // Facing +X, the right-hand side points to -Z, as a quarter turn of yaw from the first
        // case gives.
        Near(-Vector3.UnitZ, t.Right);

        var before = t.Rotation;
        // A target at the transform's own position gives no direction, so the rotation must stay
        // as it was.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }

    /// <summary>
    /// The pitches stay below 90 degrees. At 90, yaw and roll turn about the same axis and could
    /// not be told apart on the way back.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 270, 350)]
    [InlineData(80, 120, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = Rotations.FromEuler(t.LocalEulerAngles);
        Assert.True(Rotations.Angle(t.LocalRotation, back) < 0.05f);
        // Angles come back in the positive range: 270 and 350 must not return as -90 and -10.
        Near(new Vector3(x, y, z), t.LocalEulerAngles, 0.05f);
    }

    [Fact]
    public void Positive_pitch_tilts_forward_down()
    {
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(45, 0, 0)));
    }
}
