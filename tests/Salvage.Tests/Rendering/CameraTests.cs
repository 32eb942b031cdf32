/*
 * Checks the camera's projection both ways: world points to screen and viewport, and screen or
 * viewport points back to rays and world points. The expected numbers fix the conventions: the
 * camera looks along +Z with +X to the right, screen y grows downwards while viewport y grows
 * upwards, and the z of a projected point is its depth in front of the camera. Cameras come from
 * MakeCamera, and the aspect comes from the shared Screen, which is put back to its default after
 * each test.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    /// <summary>
    /// Screen is static and outlives the host, so a size set by one test would otherwise shift the
    /// expected pixels of the next.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Screen.ResetToDefault();
    }

    /// <summary>
    /// The object stays inactive until lens and pose are set, so the camera is activated with its
    /// final values. The near plane at 0.5 and the far plane at 100 are what the ray and depth
    /// tests measure against.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 eulerDegrees, float fieldOfView = 90f)
    {
        var obj = new SceneObject("Camera", null, active: false);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 100f;
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = eulerDegrees;
        obj.SetActive(true);
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // The tolerance limits the distance between the points, not each component. A NaN makes
        // the comparison false and so fails the test.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    // A 90 degree vertical field of view: at distance 10 the top edge is y = 10 and, on the 540x960
    // portrait screen (aspect 0.5625), the right edge is x = 5.625.
    [Theory]
    [InlineData(0f, 0f, 10f, 270f, 480f)]      // straight ahead: the centre
    [InlineData(5.625f, 0f, 10f, 540f, 480f)]  // +X is on the right
    [InlineData(-5.625f, 0f, 10f, 0f, 480f)]
    [InlineData(0f, 10f, 10f, 270f, 0f)]       // +Y is at the top (screen y grows downwards)
    [InlineData(2.8125f, -5f, 10f, 405f, 720f)]
    [InlineData(5.625f, 10f, 20f, 405f, 240f)] // twice as far, half as far from the centre
    public void World_points_in_front_of_the_camera_land_on_the_expected_pixels(float x, float y, float z, float screenX, float screenY)
    {
        // For the row (2.8125, -5, 10) the point is halfway to the right edge and halfway to the
        // bottom: 270 + 135 = 405 and 480 + 240 = 720.
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        AssertNear(new Vector3(screenX, screenY, z), camera.WorldToScreenPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void The_screen_size_sets_the_aspect()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The size changes after the camera exists, so an aspect kept from its creation would
        // fail. At 1000x500 the aspect is 2, and at distance 10 the right edge is x = 20. The
        // height 5 is half of the upper half: 250 - 125 = 125 pixels, or 0.75 in the viewport.
        Screen.SetSize(1000, 500);

        AssertNear(new Vector3(1000f, 125f, 10f), camera.WorldToScreenPoint(new Vector3(20f, 5f, 10f)));
        AssertNear(new Vector3(1f, 0.75f, 10f), camera.WorldToViewportPoint(new Vector3(20f, 5f, 10f)));
    }

    [Theory]
    // looking along +X (yaw 90): the camera's right is -Z
    [InlineData(0f, 90f, 10f, 0f, -5.625f, 540f, 480f)]
    // looking straight down from above (pitch 90): +Z is at the top, +X still on the right
    [InlineData(90f, 0f, 0f, -10f, 10f, 270f, 0f)]
    [InlineData(90f, 0f, 5.625f, -10f, 0f, 540f, 480f)]
    public void A_turned_camera_sees_through_its_own_axes(float pitch, float yaw, float x, float y, float z, float screenX, float screenY)
    {
        // Each row places its point 10 units along the turned forward axis, so the expected depth
        // is 10 throughout.
        var camera = MakeCamera(Vector3.Zero, new Vector3(pitch, yaw, 0f));

        AssertNear(new Vector3(screenX, screenY, 10f), camera.WorldToScreenPoint(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(0f, 0f, -10f, -10f)]
    [InlineData(3f, 2f, -0.5f, -0.5f)]
    [InlineData(1f, 1f, 4f, 4f)]
    public void Screen_z_is_the_distance_in_front_and_negative_behind(float x, float y, float z, float expectedDepth)
    {
        var camera = MakeCamera(new Vector3(0f, 0f, 0f), Vector3.Zero);

        // Depth is measured along the forward axis, not as a straight line to the point: (1, 1, 4)
        // gives 4, not 4.24.
        Assert.Equal(expectedDepth, camera.WorldToScreenPoint(new Vector3(x, y, z)).Z, 3);
        Assert.Equal(expectedDepth, camera.WorldToViewportPoint(new Vector3(x, y, z)).Z, 3);
    }

    /// <summary>
    /// The last pose combines pitch, yaw and roll, so a wrong rotation order shows up there.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(2f, 1f, -3f), new Vector3(0f, 90f, 0f) },
        { new Vector3(0f, 13f, -9f), new Vector3(55f, 0f, 0f) },
        { new Vector3(-4f, 6f, 8f), new Vector3(30f, -135f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_the_screen_centre_is_the_forward_axis_from_the_near_plane(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler);
        var forward = camera.Transform.Forward;

        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));

        AssertNear(forward, ray.Direction, 1e-4f);
        // The ray starts on the near plane, 0.5 in front of the camera, not at the camera itself.
        AssertNear(position + forward * camera.NearClip, ray.Origin);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_along_a_screen_ray_projects_back_to_that_pixel(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler, fieldOfView: 50f);
        // Two opposite screen corners are included, where an error in field of view or aspect is
        // largest.
        Vector2[] pixels = { new(0f, 0f), new(540f, 960f), new(100f, 800f), new(539f, 3f) };

        foreach (var pixel in pixels)
        {
            var point = camera.ScreenPointToRay(pixel).GetPoint(12f);
            var back = camera.WorldToScreenPoint(point);
            Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.05f, $"{pixel} came back as {back}");
            Assert.True(back.Z > 0f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Viewport_to_world_and_back_is_the_same_point(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler, fieldOfView: 40f);
        Vector3[] viewportPoints = { new(0.5f, 0.5f, 1f), new(0f, 0f, 5f), new(1f, 1f, 30f), new(0.2f, 0.9f, 0.7f) };

        foreach (var viewport in viewportPoints)
        {
            var world = camera.ViewportToWorldPoint(viewport);
            // The z of a viewport point must come back as distance along the forward axis. The
            // round trip alone would miss an error that both directions share.
            Assert.Equal(viewport.Z, Vector3.Dot(world - position, camera.Transform.Forward), 3);
            AssertNear(viewport, camera.WorldToViewportPoint(world), 1e-3f);
        }
    }

    // The desktop renderer turns this 0..1 depth range into OpenGL's -1..1.
    [Fact]
    public void The_projection_puts_the_near_plane_at_depth_0_and_the_far_plane_at_depth_1()
    {
        var camera = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(20f, 40f, 0f));
        var forward = camera.Transform.Forward;

        // Gives the depth after the perspective divide for a point straight ahead, which is what
        // the renderer's depth range refers to.
        float Depth(float distance)
        {
            var clip = Vector4.Transform(new Vector4(camera.Transform.Position + forward * distance, 1f), camera.ViewProjectionMatrix);
            return clip.Z / clip.W;
        }

        Assert.Equal(0f, Depth(camera.NearClip), 4);
        Assert.Equal(1f, Depth(camera.FarClip), 4);
    }
}
