/*
 * Measures the managed memory that idle UI frames allocate and demands exactly zero bytes. The
 * test builds a grid of fifty elements with an image and rich text each, then repeats a local
 * Frame step that advances the host, ray casts and reads text and layout. A warm-up comes first,
 * and the thread's allocation counter is compared around the 200 frames that follow.
 */
using System.Numerics;
using Implementations.Input;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

public class UiAllocationTests
{
    [Fact]
    public void An_idle_canvas_of_fifty_elements_and_the_input_manager_allocate_nothing_per_frame()
    {
        using var ui = new UiFixture(540, 960);
        var panel = UiFixture.Rect(ui.Root, "panel", Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<GridLayoutGroup>();
        for (var i = 0; i < 50; i++)
        {
            var rect = UiFixture.Rect(panel.Transform, "e" + i, Vector2.Zero, new Vector2(50, 50));
            UiFixture.ImageOn(rect).Type = ImageType.Filled;
            rect.SceneObject.AddComponent<UiElement>();
            var label = new SceneObject("label", rect.Transform).AddComponent<Text>();
            label.Content = "<size=50%>12</size>K";
        }
        var manager = new InputManager();
        manager.Initialize();
        // One list serves all frames, because a new one per ray cast would itself count as an
        // allocation.
        var results = new List<UiRaycastResult>();

        void Frame()
        {
            ui.Host.Step();
            // what a renderer and a hover test read every frame
            UiRaycaster.RaycastAll(new Vector2(100, 900), results); // over the top row of the grid
            for (var t = 0; t < panel.Transform.ChildCount; t++)
            {
                var child = panel.Transform.GetChild(t).SceneObject;
                _ = child.GetComponentInChildren<Text>().Runs.Count + child.GetComponent<RectTransform>().ScreenRect.Width;
            }
        }

        for (var i = 0; i < 30; i++) Frame(); // warm-up: lists reach their size, code is compiled
        // The counter covers the current thread only, so work on other threads does not enter the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        manager.Dispose();

        Assert.Equal(0, allocated);
        // Guards against an empty measurement: the ray cast must really have hit something.
        Assert.NotEmpty(results);
    }
}
