/*
 * Checks how a camera brain picks among virtual cameras, blends from one to the next, and how a
 * virtual camera follows and looks at a target. MakeBrain puts the real camera and its brain on
 * one object, and MakeVirtual adds candidates with a priority, position and field of view. Nothing
 * is picked or moved until the host steps, so each test sets up the scene, steps a counted number
 * of frames and then reads the real camera or the brain. When a virtual camera is created relative
 * to those steps matters: the first pick cuts, later ones blend.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class VirtualCameraTests : IDisposable
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(10);
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Camera and brain share one object, and the blend time is set before activation, so the first
    /// frame already uses it.
    /// </summary>
    private static (Camera Camera, CameraBrain Brain) MakeBrain(float blendTime)
    {
        var obj = new SceneObject("Main Camera", null, active: false);
        var camera = obj.AddComponent<Camera>();
        var brain = obj.AddComponent<CameraBrain>();
        brain.BlendTime = blendTime;
        obj.SetActive(true);
        return (camera, brain);
    }

    /// <summary>
    /// Activation comes last because it decides ties: of two cameras with equal priority, the one
    /// enabled later wins, so the order of calls to this helper is part of a test's setup.
    /// </summary>
    private static VirtualCamera MakeVirtual(string name, int priority, Vector3 position, float fieldOfView = 60f)
    {
        var obj = new SceneObject(name, null, active: false);
        var camera = obj.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fieldOfView;
        obj.Transform.Position = position;
        obj.SetActive(true);
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_highest_priority_wins_ties_go_to_the_one_enabled_last_and_the_first_pick_cuts()
    {
        var (camera, brain) = MakeBrain(blendTime: 0.5f);
        var low = MakeVirtual("low", 5, new Vector3(1, 0, 0));
        var high = MakeVirtual("high", 20, new Vector3(2, 0, 0));
        var tie = MakeVirtual("tie", 20, new Vector3(3, 0, 0));

        // No camera was active before this frame, so there is nothing to blend from and the camera
        // jumps to its place despite the 0.5 s blend time.
        _host.Step(1, Frame);
        Assert.Same(tie, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        AssertNear(new Vector3(3, 0, 0), camera.Transform.Position);

        tie.Enabled = false;
        _host.Step(1, Frame);
        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);

        // A camera leaves the contest when its object is deactivated, just as when the component
        // is disabled above. That leaves only low, which wins even at priority 1, and 100 frames
        // (1 s) outlast the 0.5 s blend.
        high.SceneObject.SetActive(false);
        low.Priority = 1;
        _host.Step(100, Frame);
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        AssertNear(new Vector3(1, 0, 0), camera.Transform.Position);
    }

    // An in/out ease is symmetric, so halfway through the blend time the camera is halfway there.
    [Fact]
    public void A_switch_blends_over_the_blend_time_and_is_halfway_at_its_midpoint()
    {
        var (camera, brain) = MakeBrain(blendTime: 1f);
        var a = MakeVirtual("a", 10, new Vector3(0, 0, 0), fieldOfView: 40f);
        a.Transform.EulerAngles = new Vector3(0, 0, 0);
        // This frame makes a the active camera before b exists. Without it b would be the first
        // pick and would cut instead of blending.
        _host.Step(1, Frame);
        var b = MakeVirtual("b", 30, new Vector3(10, 4, 0), fieldOfView: 80f);
        b.Transform.EulerAngles = new Vector3(0, 90, 0);

        _host.Step(1, Frame); // the switch: still showing a
        AssertNear(Vector3.Zero, camera.Transform.Position);
        _host.Step(20, Frame);
        Assert.InRange(camera.Transform.Position.X, 0.3f, 1.5f); // eased in: slower than linear (2.0) at first
        // The switch frame counts as progress 0, so 20 + 30 further frames of 10 ms make 0.5 of
        // the 1 s blend. Halfway between the two cameras gives position (5, 2, 0), field of view
        // 60 and yaw 45.
        _host.Step(30, Frame);
        AssertNear(new Vector3(5, 2, 0), camera.Transform.Position);
        Assert.Equal(60f, camera.FieldOfView, 2);
        Assert.Equal(45f, camera.Transform.EulerAngles.Y, 1);
        Assert.Equal(0.5f, brain.BlendProgress, 3);

        // Adds up to 101 frames since the switch, one more than the blend needs, so rounding in
        // the summed frame times cannot leave it just short of the end.
        _host.Step(51, Frame);
        Assert.False(brain.IsBlending);
        AssertNear(new Vector3(10, 4, 0), camera.Transform.Position);
        Assert.Equal(80f, camera.FieldOfView, 3);
    }

    [Fact]
    public void A_switch_in_the_middle_of_a_blend_starts_from_the_blended_placement()
    {
        var (camera, _) = MakeBrain(blendTime: 1f);
        MakeVirtual("a", 10, Vector3.Zero);
        _host.Step(1, Frame);
        var b = MakeVirtual("b", 20, new Vector3(10, 0, 0));
        // One frame for the switch and 50 for half of the blend, which leaves the camera between a
        // and b when c takes over.
        _host.Step(51, Frame);
        var midway = camera.Transform.Position;

        MakeVirtual("c", 30, new Vector3(0, 0, 10));
        _host.Step(1, Frame);

        // The first frame of the new blend must show its starting point. Starting from b's own
        // place at x = 10 would make the picture jump.
        AssertNear(midway, camera.Transform.Position);
        Assert.True(b.Exists());
    }

    [Theory]
    [InlineData(FollowSpace.World, 0f, 5f, -8f)]   // world axes: turning the target does not swing the camera
    [InlineData(FollowSpace.Target, 8f, 5f, 0f)]   // target axes: the target faces -X, so behind it is +X
    public void A_follow_camera_keeps_its_offset_from_the_moving_target(FollowSpace space, float x, float y, float z)
    {
        var (camera, _) = MakeBrain(blendTime: 0f);
        var target = new SceneObject("player");
        target.Transform.Position = new Vector3(1, 0, 1);
        target.Transform.EulerAngles = new Vector3(0, -90, 0);
        var follow = MakeVirtual("follow", 10, Vector3.Zero);
        follow.Follow = target.Transform;
        follow.FollowOffset = new Vector3(0, 5, -8);
        follow.FollowSpace = space;
        follow.LookAt = target.Transform;

        // Lets the camera settle on the target's first position, so the next step shows that it
        // moves along with the target.
        _host.Step(1, Frame);
        target.Transform.Position = new Vector3(4, 0, -2);
        _host.Step(1, Frame);

        AssertNear(new Vector3(4 + x, y, -2 + z), camera.Transform.Position);
        var towardsTarget = Vector3.Normalize(target.Transform.Position - camera.Transform.Position);
        AssertNear(towardsTarget, camera.Transform.Forward);
    }

    // With a damping time T, the camera closes 1 - e^-1 (63%) of a sudden gap in T seconds, whatever the frame rate.
    [Theory]
    [InlineData(5)]
    [InlineData(20)]
    public void Damping_closes_about_two_thirds_of_a_gap_in_the_damping_time(int frameMs)
    {
        MakeBrain(blendTime: 0f);
        var target = new SceneObject("player");
        var follow = MakeVirtual("follow", 10, Vector3.Zero);
        follow.Follow = target.Transform;
        follow.PositionDamping = 0.2f;
        _host.Step(1, Frame);

        target.Transform.Position = new Vector3(10, 0, 0);
        // Both rows cover the same 0.2 s, as 40 steps of 5 ms or 10 of 20 ms, and must close the
        // same share: 10 * 0.632 = 6.32. Damping by a fixed share per frame would give two
        // different results.
        _host.Step(200 / frameMs, TimeSpan.FromMilliseconds(frameMs));

        Assert.Equal(10f * (1f - MathF.Exp(-1f)), follow.Transform.Position.X, 1);
    }

    [Fact]
    public void The_default_follow_camera_looks_down_at_the_target_from_behind()
    {
        var (camera, _) = MakeBrain(blendTime: 0f);
        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(2, 0, 3);
        VirtualCamera.CreateFollowBehind(player.Transform, pitch: 55f, distance: 20f);

        _host.Step(1, Frame);

        var offset = camera.Transform.Position - player.Transform.Position;
        Assert.Equal(20f, offset.Length(), 3);
        // The player is not turned and faces +Z, so behind it means a negative Z offset.
        Assert.True(offset.Z < 0 && offset.Y > 0, $"camera offset {offset}");
        // the player is in the middle of the picture
        var viewport = camera.WorldToViewportPoint(player.Transform.Position);
        Assert.Equal(0.5f, viewport.X, 3);
        Assert.Equal(0.5f, viewport.Y, 3);
    }
}
