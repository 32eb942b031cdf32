/*
 * Plays scripted pointer steps against the input manager on a 540x960 window and checks which
 * interactable hears which gesture, and in what order. A test builds an InputFixture, places
 * targets by pixel rectangle, subscribes a Recorder, queues steps on the scripted pointer and then
 * calls Play, which steps frames until the queue is empty. Subscriptions have to be in place
 * before Play, since the events are raised while its frames run. The world tests put a camera and
 * a collider cube behind the canvas to check when a tap passes through the interface.
 */
using System.Numerics;
using Implementations.Input;
using Salvage.Platform;

namespace Salvage.Tests.Input;

public class InputManagerTests
{
    [Fact]
    public void A_tap_on_an_interactable_raises_down_up_and_click_on_it_and_the_manager()
    {
        using var input = new InputFixture();
        var button = input.Target<Interactable>("button", new UiRect(100, 100, 100, 50));
        var events = new Recorder(button);
        var seen = new List<string>();
        input.Manager.OnPointerDown += d => seen.Add("down " + d.Interactable?.Name);
        input.Manager.OnPointerUp += d => seen.Add("up " + d.Interactable?.Name);

        // The move to (20, 20), off the button, comes first so that the press at (150, 120) counts
        // as crossing onto it. That crossing is the "enter" expected ahead of "down".
        input.Pointer.MoveTo(new Vector2(20, 20)).Press(new Vector2(150, 120)).Release();
        input.Play();

        Assert.Equal("enter down up click", events.Text);
        Assert.Equal(new[] { "down button", "up button" }, seen);
        // The selection outlives the release: the finger is already up here, yet id 0 still names
        // the button it pressed.
        Assert.Same(button, input.Manager.GetSelectedInteractable(0));
    }

    [Fact]
    public void The_first_sample_of_an_id_raises_no_enter_and_a_hovering_mouse_releases_on_every_sample()
    {
        using var input = new InputFixture();
        var button = input.Target<Interactable>("button", new UiRect(100, 100, 100, 50));
        var events = new Recorder(button);
        var releases = 0;
        // The touch is fetched and subscribed to before any sample is fed, so the release raised
        // by the first move is counted too.
        var touch = input.Manager.GetTouch(0);
        touch.Release += _ => releases++;
        var downs = 0;
        input.Manager.OnPointerDown += _ => downs++;
        input.Manager.OnPointerUp += _ => downs++;

        input.Pointer.MoveTo(new Vector2(150, 120)).MoveTo(new Vector2(160, 120)).MoveTo(new Vector2(10, 10));
        input.Play(extraFrames: 3);

        // three moves and the zero-delta sample after the last one
        Assert.Equal(4, releases);
        // The counter takes both downs and ups of the manager, so zero means the four releases of
        // the touch were not passed on as pointer ups.
        Assert.Equal(0, downs);
        // The samples at (150, 120) and (160, 120) both lie on the button and record neither
        // "enter" nor "move"; leaving for (10, 10) gives the one event.
        Assert.Equal("exit", events.Text);
        Assert.Equal(new Vector2(10, 10), touch.FinalPosition);
    }

    [Fact]
    public void A_drag_from_the_joystick_onto_a_button_stays_with_the_joystick()
    {
        using var input = new InputFixture();
        // The stick covers pixels (0, 0) to (540, 300) and the button (400, 400) to (500, 500), so
        // (450, 450) is on the button and clear of the stick.
        var stick = input.Target<Interactable>("stick", new UiRect(0, 0, 540, 300));
        var button = input.Target<Interactable>("button", new UiRect(400, 400, 100, 100));
        var onStick = new Recorder(stick);
        var onButton = new Recorder(button);

        input.Pointer.Press(new Vector2(100, 100)).MoveTo(new Vector2(450, 450)).MoveTo(new Vector2(100, 100)).MoveTo(new Vector2(450, 450)).Release();
        input.Play();

        // the stick sees the pointer leave and come back, but keeps every drag and the up
        Assert.Equal("down exit drag enter drag exit drag up", onStick.Text);
        Assert.DoesNotContain("down", onButton.Events);
        Assert.DoesNotContain("up", onButton.Events);
        Assert.DoesNotContain("click", onButton.Events);
        // Hover is tracked apart from the press: the button is entered, left and entered again
        // while the stick owns the finger.
        Assert.Equal("enter exit enter", onButton.Text);
    }

    [Fact]
    public void A_graphic_without_an_interactable_finds_the_nearest_parent_one()
    {
        using var input = new InputFixture();
        var panel = input.Target<Interactable>("panel", new UiRect(0, 0, 300, 300));
        // The icon is 100 canvas units wide at offset 50, which is pixels 25 to 75, so the tap at
        // (50, 50) lands on it. It has an Image but no interactable, so the search has to climb to
        // the panel.
        var icon = Ui.UiFixture.Rect(panel.Transform, "icon", Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50), Vector2.Zero);
        icon.SceneObject.AddComponent<Image>();
        var events = new Recorder(panel);

        input.Pointer.Press(new Vector2(50, 50)).Release();
        input.Play();

        Assert.Equal("down up click", events.Text);
    }

    [Fact]
    public void Two_fingers_keep_their_own_selected_objects()
    {
        using var input = new InputFixture();
        var left = input.Target<Interactable>("left", new UiRect(0, 0, 200, 200));
        var right = input.Target<Interactable>("right", new UiRect(300, 0, 200, 200));
        var onLeft = new Recorder(left);
        var onRight = new Recorder(right);

        // Finger 1 finishes at (100, 100), inside the left target, while it still owns the right
        // one. Its "up" must therefore go to the right target, and the left one must not get a
        // second "up".
        input.Pointer.Press(new Vector2(50, 50), 0).AndAt(1, true, new Vector2(350, 50))
            .MoveTo(new Vector2(60, 60), 0).AndAt(1, true, new Vector2(360, 60))
            .Release(0)
            .MoveTo(new Vector2(100, 100), 1)
            .Release(1);
        input.Play();

        // Enter, move, exit, hold and click are filtered out, which leaves the press sequence that
        // belongs to finger 0.
        Assert.Equal("down drag up", string.Join(" ", onLeft.Events.Where(e => e is "down" or "drag" or "up")));
        // finger 1: its move, the zero-delta sample after it, the move while finger 0 lifts... all drags to the right object
        Assert.Equal("down", onRight.Events.First(e => e is "down" or "drag" or "up"));
        // The first and last press events are checked rather than the whole text, because the
        // number of drags between them depends on the zero-delta samples.
        Assert.Equal("up", onRight.Events.Last());
        Assert.Same(left, input.Manager.GetSelectedInteractable(0));
        Assert.Same(right, input.Manager.GetSelectedInteractable(1));
    }

    [Fact]
    public void A_destroyed_hovered_object_is_not_replaced_while_nothing_is_hit()
    {
        using var input = new InputFixture();
        var button = input.Target<Interactable>("button", new UiRect(100, 100, 100, 100));
        // Starting off the button and then moving onto it makes the button the current hover entry
        // of id 0, which the destruction below relies on.
        input.Pointer.MoveTo(new Vector2(10, 10)).MoveTo(new Vector2(150, 150));
        input.Play();
        Assert.Same(button, input.Manager.GetCurrentInteractable(0));

        EngineObject.Destroy(button.SceneObject);
        input.Pointer.MoveTo(new Vector2(160, 160));
        input.Play();

        // a destroyed object equals none, so the hover entry stays as it was
        Assert.Same(button, input.Manager.GetCurrentInteractable(0));
        // An id that has had no sample gives null instead of throwing, for touches and for hover
        // entries alike.
        Assert.Null(input.Manager.GetTouch(99));
        Assert.Null(input.Manager.GetCurrentInteractable(5));
    }
}

public class WorldInputTests
{
    // a camera at z = -10 looking at a 2-unit cube at the origin, seen in the middle of the window
    private static (InputFixture input, Interactable cube) World()
    {
        // The fixture is returned undisposed, so the calling test has to dispose of it; both
        // callers do so with a using declaration.
        var input = new InputFixture();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cube = new SceneObject("cube");
        cube.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var interactable = cube.AddComponent<Interactable>();
        input.Host.Step(); // the physics scene sees colliders after a step
        return (input, interactable);
    }

    [Fact]
    public void A_tap_on_a_button_over_a_world_object_goes_to_the_button_only()
    {
        var (input, cube) = World();
        using var _ = input;
        // The button spans pixels (220, 430) to (320, 530), so the window centre (270, 480), where
        // the cube is seen, falls on both.
        var button = input.Target<Interactable>("button", new UiRect(220, 430, 100, 100));
        var onCube = new Recorder(cube);
        var onButton = new Recorder(button);

        input.Pointer.Press(new Vector2(270, 480)).Release();
        input.Play();

        Assert.Equal("down up click", onButton.Text);
        Assert.Empty(onCube.Events);
    }

    [Fact]
    public void A_panel_without_an_interactable_lets_the_world_object_behind_it_take_the_tap()
    {
        var (input, cube) = World();
        using var _ = input;
        // At 2 canvas units per pixel, 1080x1920 covers the whole 540x960 window. The Image lies
        // over the cube, but with no interactable on the panel the tap carries on to the world.
        var panel = Ui.UiFixture.Rect(input.Ui.Root, "panel", Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<Image>();
        var onCube = new Recorder(cube);

        input.Pointer.Press(new Vector2(270, 480)).Release();
        input.Play();

        Assert.Equal("down up click", onCube.Text);
    }
}
