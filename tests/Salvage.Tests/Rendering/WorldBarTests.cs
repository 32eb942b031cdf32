/*
 * Checks the geometry, visibility and health binding of the bar that floats over a unit. Bar and
 * CameraAt set up the two sides, EffectGeometry.BuildBar writes the corners of the background and
 * fill quads, and the tests measure those corners along the camera's own axes. The last test
 * drives a bar through a HealthAttributeHandler instead of setting it directly.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Rendering;

/// <summary>A unit's floating bar, seen by a camera looking down at it from behind and to one side.</summary>
public class WorldBarTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    private static Camera CameraAt(Vector3 position, Vector3 target)
    {
        var obj = new SceneObject("Camera", null, active: false);
        var camera = obj.AddComponent<Camera>();
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        obj.SetActive(true);
        return camera;
    }

    /// <summary>
    /// The yaw is in radians, about 63 degrees, so a bar that took its orientation from the unit
    /// would fail the facing checks.
    /// </summary>
    private static WorldBar Bar(Vector3 unitPosition, float fill)
    {
        var unit = new SceneObject("Zombie");
        unit.Transform.Position = unitPosition;
        unit.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0f); // the unit's turn does not turn the bar
        var bar = unit.AddComponent<WorldBar>();
        bar.FillAmount = fill;
        return bar;
    }

    /// <summary>
    /// The first value only labels a failed assertion; the fills include a completely full bar,
    /// whose fill must span the whole inner width.
    /// </summary>
    public static TheoryData<string, Vector3, float> Views => new()
    {
        { "from behind and above", new Vector3(0, 9, -7), 0.4f },
        { "from the side, low", new Vector3(8, 2.5f, 3), 0.75f },
        { "straight down", new Vector3(0.01f, 12, 5), 1f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_bar_faces_the_camera_over_the_unit_and_fills_from_the_left(string view, Vector3 cameraPosition, float fill)
    {
        var bar = Bar(new Vector3(3, 0, 5), fill);
        var camera = CameraAt(cameraPosition, new Vector3(3, 1, 5));
        Span<Vector3> back = stackalloc Vector3[4], front = stackalloc Vector3[4];

        // The result tells whether there is a fill quad to draw, so it is true for any of these
        // amounts and false for an empty bar.
        Assert.True(EffectGeometry.BuildBar(bar, camera, back, front), view);

        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        // flat to the camera: every corner of a quad at one depth along its view, the fill in front
        for (int i = 1; i < 4; i++) Assert.Equal(Vector3.Dot(back[0], forward), Vector3.Dot(back[i], forward), 3);
        // A smaller distance along the view direction is nearer to the camera, which keeps the
        // fill from being hidden by, or flickering against, its background.
        Assert.True(Vector3.Dot(front[0], forward) < Vector3.Dot(back[0], forward));
        // centred over the head, as wide and tall as authored
        Assert.True(Vector3.Distance(new Vector3(3, 2.1f, 5), (back[0] + back[2]) / 2) < 1e-4f);
        // Corners run around the quad: 0 to 1 is the width and 1 to 2 the height, which is why the
        // mean of 0 and 2 above is the centre.
        Assert.Equal(bar.Width, Vector3.Distance(back[0], back[1]), 4);
        Assert.Equal(bar.Height, Vector3.Distance(back[1], back[2]), 4);
        // the fill starts at the left border and runs the filled share of the inner width, to the right on screen
        var inner = bar.Width - 2 * bar.Border;
        Assert.Equal(bar.Border, Vector3.Dot(front[0] - back[0], right), 4);
        Assert.Equal(inner * fill, Vector3.Dot(front[1] - front[0], right), 4);
        Assert.True(camera.WorldToScreenPoint(front[1]).X > camera.WorldToScreenPoint(front[0]).X, "the fill grows to the right of the picture");
    }

    [Fact]
    public void An_empty_bar_draws_only_its_background_and_the_fill_is_kept_between_0_and_1()
    {
        var bar = Bar(Vector3.Zero, 0f);
        Span<Vector3> back = stackalloc Vector3[4], front = stackalloc Vector3[4];
        Assert.False(EffectGeometry.BuildBar(bar, CameraAt(new Vector3(0, 9, -7), Vector3.Zero), back, front));

        bar.FillAmount = 1.7f;
        Assert.Equal(1f, bar.FillAmount);
        // NaN needs its own handling, because comparisons with it are false and a plain clamp
        // would let it through.
        bar.FillAmount = float.NaN;
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void The_renderer_sees_the_bars_that_are_on_and_shown()
    {
        var bar = Bar(Vector3.Zero, 1f);
        Assert.Contains(bar, RenderRegistry.Bars);
        Assert.True(bar.IsDrawn);
        bar.Visible = false;
        Assert.False(bar.IsDrawn);
        // Shown again first, so that the final IsDrawn can be false only because the object is
        // inactive.
        bar.Visible = true;
        bar.SceneObject.SetActive(false);
        Assert.DoesNotContain(bar, RenderRegistry.Bars);
        Assert.False(bar.IsDrawn);
    }

    [Theory]
    [InlineData(100f, false, 1f)] // full: hidden
    [InlineData(40f, true, 0.4f)]
    [InlineData(0.000001f, false, 1f)] // empty: hidden, keeps its last amount
    public void The_health_handler_drives_a_world_bar_like_its_canvas(float value, bool shown, float fill)
    {
        var root = new SceneObject("Zombie", null, active: false);
        var unit = root.AddComponent<Unit>();
        var health = new HealthAttribute(100f);
        health.SetMaxValue(100f);
        unit.AddAttribute<CharactersTag, HealthAttribute>(null, health);
        var bar = root.AddComponent<WorldBar>();
        // Everything is wired while the root is inactive, so the handler is activated with its
        // unit, health attribute and bar already present.
        Authored.AddHandler<HealthAttributeHandler>(root, unit, ("_healthBar", bar));
        root.SetActive(true);
        Assert.False(bar.Visible, "a unit at full health shows no bar");

        // Moves health away from the value under test, so that setting 100 is a real change from
        // 50 and not a repeat of the starting value.
        health.SetValue(value == 100f ? 50f : 100f);
        // A known mark for the hidden cases: near zero health must leave this 1 untouched, whereas
        // a handler that wrote the amount before hiding would bring it to about 0.
        bar.FillAmount = 1f;
        health.SetValue(value);

        Assert.Equal(shown, bar.Visible);
        Assert.Equal(fill, bar.FillAmount, 5);
    }
}
