/*
 * Tests which graphic a screen point hits, by sibling order, canvas sort order and camera view.
 * The first two tests use a 1080x1920 window, equal to the canvas reference, so canvas units and
 * pixels match and (540, 960) is the centre. The last one adds a camera and a world space canvas
 * and compares ray casts with points projected by that camera. RaycastAll fills a list given by
 * the caller, while Raycast returns one graphic or null.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

public class UiRaycastTests
{
    [Fact]
    public void The_ray_cast_lists_targets_front_to_back_and_skips_the_rest()
    {
        using var ui = new UiFixture(1080, 1920);
        var back = UiFixture.ImageOn(UiFixture.Rect(ui.Root, "back", new Vector2(0.5f, 0.5f), new Vector2(400, 400)));
        var label = new SceneObject("label", back.Transform).AddComponent<RectTransform>();
        label.Stretch();
        // The label fills the back image and lies over it, so it would appear in the results if
        // its raycast flag were ignored.
        label.SceneObject.AddComponent<Text>().RaycastTarget = false;
        var front = UiFixture.ImageOn(UiFixture.Rect(ui.Root, "front", new Vector2(0.5f, 0.5f), new Vector2(100, 100)));
        var hidden = UiFixture.ImageOn(UiFixture.Rect(ui.Root, "hidden", new Vector2(0.5f, 0.5f), new Vector2(100, 100)));
        // The hidden and the disabled image are later siblings of the front one, so either would
        // head the list if it were not skipped.
        hidden.SceneObject.SetActive(false);
        var disabled = UiFixture.ImageOn(UiFixture.Rect(ui.Root, "disabled", new Vector2(0.5f, 0.5f), new Vector2(100, 100)));
        disabled.Enabled = false;

        var results = new List<UiRaycastResult>();
        UiRaycaster.RaycastAll(new Vector2(540, 960), results);
        Assert.Equal(new Graphic[] { front, back }, results.Select(r => r.Graphic));

        // outside the front image only the back one is hit; outside both nothing
        Assert.Same(back, UiRaycaster.Raycast(new Vector2(540 + 150, 960)));
        Assert.Null(UiRaycaster.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void Canvases_are_hit_in_sort_order_and_only_with_a_raycaster()
    {
        using var ui = new UiFixture(1080, 1920);
        var low = UiFixture.ImageOn(UiFixture.Rect(ui.Root, "low", new Vector2(0.5f, 0.5f), new Vector2(100, 100)));
        var upper = new SceneObject("upper");
        upper.AddComponent<RectTransform>();
        var canvas = upper.AddComponent<Canvas>();
        upper.AddComponent<CanvasScaler>();
        // Kept in a variable because the test later switches this component off while its canvas
        // stays in place.
        var raycaster = upper.AddComponent<UiRaycaster>();
        var high = UiFixture.ImageOn(UiFixture.Rect(upper.Transform, "high", new Vector2(0.5f, 0.5f), new Vector2(100, 100)));
        var centre = new Vector2(540, 960);

        canvas.SortOrder = 5;
        Assert.Same(high, UiRaycaster.Raycast(centre));
        // The fixture's canvas keeps its own sort order throughout; 5 puts the upper canvas before
        // it and -5 behind.
        canvas.SortOrder = -5;
        Assert.Same(low, UiRaycaster.Raycast(centre));
        canvas.SortOrder = 5;
        // Sort order 5 would let the upper canvas win again, so the hit on the low image comes
        // from the disabled raycaster alone.
        raycaster.Enabled = false;
        Assert.Same(low, UiRaycaster.Raycast(centre));
    }

    [Fact]
    public void A_world_space_panel_is_hit_where_the_camera_sees_it()
    {
        using var ui = new UiFixture(540, 960);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var panel = new SceneObject("health bar");
        panel.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var rect = panel.AddComponent<RectTransform>();
        // A size of 200 x 100 at scale 0.01 reaches 1 unit to each side and 0.5 up and down.
        rect.SizeDelta = new Vector2(200, 100); // 2 x 1 world units around the origin
        panel.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        panel.AddComponent<UiRaycaster>();
        var fill = new SceneObject("fill", panel.Transform).AddComponent<RectTransform>();
        fill.Stretch();
        var image = fill.SceneObject.AddComponent<Image>();

        Assert.Same(image, UiRaycaster.Raycast(new Vector2(270, 480)));
        // one world unit right of centre is past the panel's 1-unit half width
        var beyond = camera.WorldToScreenPoint(new Vector3(1.2f, 0, 0));
        // The projected point and the ray cast count y from opposite edges of the 960 pixel high
        // window, hence 960 - y.
        Assert.Null(UiRaycaster.Raycast(new Vector2(beyond.X, 960 - beyond.Y)));
        // 0.8 is under the half width of 1 and 0.4 under the half height of 0.5, so this point
        // lies near a corner but inside.
        var inside = camera.WorldToScreenPoint(new Vector3(0.8f, 0.4f, 0));
        Assert.Same(image, UiRaycaster.Raycast(new Vector2(inside.X, 960 - inside.Y)));
    }
}
