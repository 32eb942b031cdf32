/*
 * Loads the boot scene on a headless host, runs one step, and checks the result through the main
 * camera, the main light and the registered renderers. Orientation is tested both in world signs
 * and in screen points, so a mirrored or flipped view fails. Log capture starts before the scene
 * source is added, so errors from loading and from the step both count.
 */
using System.Numerics;
using Implementations.Frame;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class FirstSceneTests
{
    [Fact]
    public void The_boot_scene_shows_its_props_from_behind_and_above_with_plus_x_on_the_right()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        using var log = Log.Capture();
        host.Scenes.AddSource(new FirstScene());

        host.Scenes.LoadScene(FirstScene.Key);
        host.Step();

        Assert.Empty(log.Errors);
        var camera = Camera.Main;
        Assert.NotNull(camera);
        Assert.NotNull(Light.Main);
        Assert.True(Light.Main.Direction.Y < 0f, "the light shines downwards");
        // looking down at the origin from the -Z side
        Assert.True(camera.Transform.Position.Z < 0f);
        // Pitching down by p degrees gives a forward Y of -sin p, for example -0.5 at 30 degrees.
        Assert.Equal(-MathF.Sin(FirstScene.CameraPitch * MathF.PI / 180f), camera.Transform.Forward.Y, 3);
        // The origin at mid-screen, at a depth of CameraDistance, shows that the camera looks
        // straight at it.
        Assert.Equal(new Vector3(Screen.Width / 2f, Screen.Height / 2f, FirstScene.CameraDistance), camera.WorldToScreenPoint(Vector3.Zero), new Vector3Comparer());

        Assert.True(RenderRegistry.Renderers.Count >= 3);
        foreach (var renderer in RenderRegistry.Renderers)
        {
            var screen = camera.WorldToScreenPoint(renderer.Transform.Position);
            Assert.True(screen.Z > 0f && screen.X > 0f && screen.X < Screen.Width && screen.Y > 0f && screen.Y < Screen.Height,
                $"{renderer.Name} is off screen at {screen}");
        }
        var red = host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Red Box");
        Assert.True(red.Transform.Position.X > 0f);
        Assert.True(camera.WorldToScreenPoint(red.Transform.Position).X > Screen.Width / 2f);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must therefore share a hash, which only
        /// a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
