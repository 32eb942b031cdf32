using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

public class CanvasLayoutTests
{
    private static void Near(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    // a landscape-ish window: width-matching follows the width, height-matching the height, 0.5 the geometric mean
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void The_scaler_maps_the_portrait_reference_to_the_window(int width, int height, float match, float scale)
    {
        using var ui = new UiFixture(width, height, match);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        Near(new UiRect(0, 0, width / scale, height / scale), ui.Canvas.GetComponent<RectTransform>().CanvasRect);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void Anchors_pivot_and_size_place_rectangles_at_any_window_size(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var k = width / 1080f;

        // 200x100 button pinned 50 units in from the bottom-right corner, pivot at its bottom-right
        var corner = UiFixture.Rect(ui.Root, "corner", new Vector2(1, 0), new Vector2(200, 100), new Vector2(-50, 50), new Vector2(1, 0));
        Near(new UiRect(830 * k, 50 * k, 200 * k, 100 * k), corner.ScreenRect);

        // a bar stretched across the top with 40 units of margin each side, 120 high
        var bar = new SceneObject("bar", ui.Root).AddComponent<RectTransform>();
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-80, 120);
        Near(new UiRect(40 * k, 1800 * k, 1000 * k, 120 * k), bar.ScreenRect);
        Assert.Equal(new Vector2(1000, 120), bar.Size);

        // a child centred in the bar, scaled by 2 about its own pivot
        var badge = UiFixture.Rect(bar.Transform, "badge", new Vector2(0.5f, 0.5f), new Vector2(50, 20));
        badge.Transform.LocalScale = new Vector3(2, 2, 1);
        Near(new UiRect(490 * k, 1840 * k, 100 * k, 40 * k), badge.ScreenRect);

        // its grandchild lays out inside the scaled rectangle: offsets scale with it
        var dot = UiFixture.Rect(badge.Transform, "dot", new Vector2(0, 0), new Vector2(10, 10), new Vector2(5, 5));
        Near(new UiRect(490 * k, 1840 * k, 20 * k, 20 * k), dot.ScreenRect);
    }

    [Fact]
    public void A_pivot_can_be_put_on_a_screen_point_whatever_the_scale_and_anchors()
    {
        using var ui = new UiFixture(540, 960);
        var area = UiFixture.Rect(ui.Root, "area", new Vector2(0.5f, 0.25f), new Vector2(600, 600));
        var knob = UiFixture.Rect(area.Transform, "knob", new Vector2(1, 1), new Vector2(80, 80));

        knob.SetPivotToScreenPoint(new Vector2(123, 456));

        Assert.Equal(123, knob.ScreenRect.Center.X, 3);
        Assert.Equal(456, knob.ScreenRect.Center.Y, 3);
    }

    [Fact]
    public void Straight_fills_shrink_from_their_origin_and_cut_the_sprite_to_match()
    {
        var rect = new UiRect(10, 20, 200, 50);
        Near(new UiRect(10, 20, 50, 50), ImageFill.Straight(rect, FillMethod.Horizontal, FillOrigin.Left, 0.25f, out var uv));
        Near(new UiRect(0, 0, 0.25f, 1), uv);
        Near(new UiRect(160, 20, 50, 50), ImageFill.Straight(rect, FillMethod.Horizontal, FillOrigin.Right, 0.25f, out uv));
        Near(new UiRect(0.75f, 0, 0.25f, 1), uv);
        Near(new UiRect(10, 20, 200, 10), ImageFill.Straight(rect, FillMethod.Vertical, FillOrigin.Bottom, 0.2f, out _));
        Near(new UiRect(10, 60, 200, 10), ImageFill.Straight(rect, FillMethod.Vertical, FillOrigin.Top, 0.2f, out uv));
        Near(new UiRect(0, 0.8f, 1, 0.2f), uv);
        Assert.Equal(0, ImageFill.Straight(rect, FillMethod.Horizontal, FillOrigin.Left, -3f, out _).Width);
    }

    public static TheoryData<FillOrigin, bool, float, float[]> RadialCases => new()
    {
        // a quarter from the top, clockwise: top middle, top-right corner, right middle
        { FillOrigin.Top, true, 0.25f, new float[] { 0, 1, 1, 1, 1, 0 } },
        // the same counter-clockwise goes to the left
        { FillOrigin.Top, false, 0.25f, new float[] { 0, 1, -1, 1, -1, 0 } },
        // an eighth from the bottom, clockwise, ends on the bottom-left corner
        { FillOrigin.Bottom, true, 0.125f, new float[] { 0, -1, -1, -1 } },
        // three quarters from the right, counter-clockwise: through three corners to the bottom middle
        { FillOrigin.Right, false, 0.75f, new float[] { 1, 0, 1, 1, -1, 1, -1, -1, 0, -1 } },
        // a full turn passes all four corners and closes where it began
        { FillOrigin.Left, true, 1f, new float[] { -1, 0, -1, 1, 1, 1, 1, -1, -1, -1, -1, 0 } },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void A_radial_fill_is_a_fan_from_the_centre_along_the_border(FillOrigin origin, bool clockwise, float amount, float[] border)
    {
        // a 2x2 square centred on the origin, so border points read as unit offsets
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        var count = ImageFill.Radial(new UiRect(-1, -1, 2, 2), origin, clockwise, amount, points);

        Assert.Equal(1 + border.Length / 2, count);
        Assert.Equal(Vector2.Zero, points[0]);
        for (var i = 0; i < border.Length / 2; i++)
        {
            Assert.Equal(border[2 * i], points[i + 1].X, 4);
            Assert.Equal(border[2 * i + 1], points[i + 1].Y, 4);
        }
    }

    public static TheoryData<FillOrigin, bool, float> SweepCases()
    {
        var cases = new TheoryData<FillOrigin, bool, float>();
        foreach (var origin in new[] { FillOrigin.Bottom, FillOrigin.Right, FillOrigin.Top, FillOrigin.Left })
            foreach (var clockwise in new[] { true, false })
                foreach (var amount in new[] { 0.125f, 0.25f, 0.5f, 0.75f, 1f })
                    cases.Add(origin, clockwise, amount);
        return cases;
    }

    [Theory]
    [MemberData(nameof(SweepCases))]
    public void A_radial_fill_gives_triangles_of_one_winding_covering_its_share_in_either_direction(FillOrigin origin, bool clockwise, float amount)
    {
        // a renderer that culls clockwise triangles must still draw a clockwise fill; eighths of a square
        // from an edge middle cover exactly their share of its area
        var rect = new UiRect(-1, -1, 2, 2);
        Span<Vector2> fan = stackalloc Vector2[ImageFill.MaxRadialPoints];
        var count = ImageFill.Radial(rect, origin, clockwise, amount, fan);
        var area = 0f;
        for (var i = 0; i < count - 2; i++)
        {
            ImageFill.RadialTriangle(fan, clockwise, i, out var a, out var b, out var c);
            var twice = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(twice > 0, $"triangle {i} is wound clockwise or flat ({twice})");
            area += twice / 2;
        }
        Assert.Equal(amount * 4f, area, 4);
    }

    [Fact]
    public void A_radial_fill_maps_its_points_onto_the_sprite()
    {
        var rect = new UiRect(10, 20, 200, 100);
        Assert.Equal(new Vector2(0.5f, 0.5f), ImageFill.Uv(rect, rect.Center));
        Assert.Equal(new Vector2(1f, 1f), ImageFill.Uv(rect, rect.Max));
        Assert.Equal(new Vector2(0f, 0.5f), ImageFill.Uv(rect, new Vector2(10, 70)));
        Assert.Equal(Vector2.Zero, ImageFill.Uv(new UiRect(5, 5, 0, 0), new Vector2(5, 5)));
    }

    [Fact]
    public void An_empty_radial_fill_draws_nothing_and_the_amount_is_clamped()
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        Assert.Equal(0, ImageFill.Radial(new UiRect(0, 0, 10, 10), FillOrigin.Top, true, 0f, points));
        var image = new Image { FillAmount = 1.5f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }
}
