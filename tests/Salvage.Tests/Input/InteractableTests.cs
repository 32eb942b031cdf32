/*
 * Checks the timing and distance rules of an interactable's click and hold, and how the joystick
 * turns drags or axes into a direction. Most tests queue pointer steps on an InputFixture and step
 * the host, either through Play, which stops once the queue is empty, or by a set number of frames
 * when the press time or the count of repeated events matters. The joystick tests share Build,
 * which lays out the touch area, base and knob and collects the reported directions. Distances are
 * given in pixels for the pointer and in canvas units, two to a pixel, for the layout.
 */
using System.Numerics;
using Implementations.Input;
using Salvage.Platform;

namespace Salvage.Tests.Input;

public class InteractableTests
{
    /// <summary>
    /// Four frames give a press of about 0.4 s, which clicks; six exceed 0.5 s and do not; ten
    /// reach 1 s and hold. A release 5 pixels from the press point still clicks, while 6 pixels is
    /// too far.
    /// </summary>
    [Theory]
    // frames of 100 ms between down and up (plus the frames feeding them), distance moved in pixels
    [InlineData(4, 0f, "down up click")]
    [InlineData(6, 0f, "down up")]
    [InlineData(1, 5f, "down up click")]
    [InlineData(1, 6f, "down up")]
    [InlineData(10, 0f, "down hold up")]
    public void Clicks_need_a_short_press_close_to_the_press_point_and_holds_come_once(int frames, float moved, string expected)
    {
        using var input = new InputFixture();
        var target = input.Target<Interactable>("target", new UiRect(0, 0, 300, 300));
        var events = new Recorder(target);
        input.Pointer.MoveTo(new Vector2(100, 100)).Press(new Vector2(100, 100));
        // Play returns as soon as the press has been fed, so the frames stepped next make up
        // nearly the whole press time.
        input.Play();
        input.Host.Step(frames, TimeSpan.FromMilliseconds(100));
        // The release sample itself carries the offset, so the distance is tested without a "drag"
        // in the expected text.
        input.Pointer.Release(new Vector2(100 + moved, 100));
        input.Play();

        Assert.Equal(expected, events.Text);
    }

    /// <summary>
    /// Worked through: 8 x 62.5 = 500 ms clicks and 501 ms does not; 16 x 62.5 = 1000 ms holds,
    /// while 15 x 62.5 + 62 = 999.5 ms falls just short.
    /// </summary>
    [Theory]
    // the press lasts whole frames of 62.5 ms (exact in binary, so the summed press time is exact), the
    // press frame included, plus one last frame of the given milliseconds; 0.5 s still clicks, 1 s holds
    [InlineData(8, 0, "down up click")]
    [InlineData(8, 1, "down up")]
    [InlineData(16, 0, "down hold up")]
    [InlineData(15, 62, "down up")]
    public void A_press_of_exactly_the_click_time_still_clicks_and_one_of_exactly_the_hold_time_holds(int frames, int lastMilliseconds, string expected)
    {
        using var input = new InputFixture();
        var target = input.Target<Interactable>("target", new UiRect(0, 0, 300, 300));
        var events = new Recorder(target);
        input.Pointer.MoveTo(new Vector2(100, 100));
        // The move is played out before the press is queued, so the press is fed in the first
        // timed frame and that frame counts in full.
        input.Play();
        input.Pointer.Press(new Vector2(100, 100));
        // A tick is 100 ns, so 625,000 ticks are 62.5 ms. Whole milliseconds could not express
        // this length.
        input.Host.Step(frames, TimeSpan.FromTicks(625_000));
        if (lastMilliseconds > 0) input.Host.Step(1, TimeSpan.FromMilliseconds(lastMilliseconds));
        input.Pointer.Release(new Vector2(100, 100));
        input.Play();

        Assert.Equal(expected, events.Text);
    }

    [Fact]
    public void A_non_interactable_object_ignores_the_down_so_the_later_up_raises_nothing()
    {
        using var input = new InputFixture();
        var target = input.Target<Interactable>("target", new UiRect(0, 0, 300, 300));
        var events = new Recorder(target);
        input.Pointer.MoveTo(new Vector2(10, 10));
        input.Play();
        // The target is disabled for the down only and enabled again before the up. The silence at
        // the end therefore comes from the refused press, not from the state at release.
        target.SetIsInteractable(false);
        input.Pointer.Press(new Vector2(20, 20));
        input.Play();
        target.SetIsInteractable(true);
        input.Pointer.Release();
        input.Play();

        Assert.Equal("", events.Text);
    }

    [Fact]
    public void Clearing_drops_only_the_named_event()
    {
        // No fixture is needed here: the gesture methods are called directly with default data, so
        // only the subscriptions are under test.
        var target = new SceneObject("t").AddComponent<Interactable>();
        var events = new Recorder(target);
        // This drops the "down" handler alone, so the click still records. After everything is
        // cleared the text stays at that single "click".
        target.ClearOnPointerPressEvent();
        target.PointerDown(default);
        target.PointerClick(default);
        Assert.Equal("click", events.Text);
        target.ClearAllPointerEvent();
        target.PointerClick(default);
        Assert.Equal("click", events.Text);
    }
}

public class JoystickTests
{
    /// <summary>
    /// Holds a built joystick with its parts and the values its two change events have reported, in
    /// order.
    /// </summary>
    private sealed class Stick
    {
        public Joystick Joystick;
        public RectTransform Base, Knob;
        public readonly List<Vector2> Directions = new();
        public readonly List<float> Horizontals = new();
    }

    // the touch area covers the lower half of the window; a radius of 100 canvas units is 50 pixels here
    private static Stick Build(InputFixture input, AnimationCurve curve = null)
    {
        var area = Ui.UiFixture.Rect(input.Ui.Root, "joystick", Vector2.Zero, new Vector2(1080, 960), Vector2.Zero, Vector2.Zero);
        area.SceneObject.AddComponent<Image>();
        var baseRect = Ui.UiFixture.Rect(area.Transform, "base", Vector2.Zero, new Vector2(200, 200));
        var knob = Ui.UiFixture.Rect(baseRect.Transform, "knob", new Vector2(0.5f, 0.5f), new Vector2(80, 80));
        // The base starts hidden, so a test that finds it active after a press knows the press
        // showed it.
        baseRect.SceneObject.SetActive(false);
        // The initializer sets the parts, radius and curve before Attach receives the joystick. A
        // null curve leaves the direction unscaled, as the tests without a curve expect.
        var joystick = (Joystick)area.SceneObject.Attach(new Joystick { BaseTransform = baseRect, StickTransform = knob, Radius = 100, SmoothingCurve = curve });
        var stick = new Stick { Joystick = joystick, Base = baseRect, Knob = knob };
        joystick.OnDirectionChanged += stick.Directions.Add;
        joystick.OnHorizontalChanged += stick.Horizontals.Add;
        return stick;
    }

    [Fact]
    public void A_drag_of_two_radii_puts_the_knob_one_radius_out_times_the_curve()
    {
        using var input = new InputFixture();
        var stick = Build(input, AnimationCurve.Linear(0, 0, 1, 0.5f));
        // The later numbers rest on this factor: a drag of 100 pixels is 200 canvas units, or two
        // radii.
        Assert.Equal(2f, stick.Joystick.ScaleFactor);

        input.Pointer.MoveTo(new Vector2(200, 200)).Press(new Vector2(200, 200));
        input.Play();
        Assert.True(stick.Base.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(200, 200), stick.Base.ScreenRect.Center);

        input.Pointer.MoveTo(new Vector2(300, 200));
        input.Play();
        // The 200 unit drag is cut to the radius, giving 1, and the curve maps 1 to 0.5. The knob
        // then sits at 0.5 x 100 = 50 units.
        Assert.Equal(new Vector2(0.5f, 0), stick.Joystick.Direction);
        Assert.Equal(new Vector2(50, 0), stick.Knob.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0), Assert.Single(stick.Directions));
        Assert.Equal(0.5f, Assert.Single(stick.Horizontals));

        input.Pointer.Release();
        // Play runs the release frame and the extra frame runs one more, which accounts for the
        // two zero directions expected below.
        input.Play(extraFrames: 1);
        Assert.False(stick.Base.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
        // after a release the zero direction repeats every frame until the next drag
        Assert.Equal(new[] { new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero }, stick.Directions);
    }

    [Fact]
    public void The_keys_report_the_same_direction_events_as_a_drag()
    {
        // Runs the same steering through the axes or through a finger, each time with a fresh
        // fixture, and returns the reported directions. Both ways hold for three frames and rest
        // for two, so the lists can be compared entry by entry.
        List<Vector2> Run(bool keys)
        {
            using var input = new InputFixture();
            var stick = Build(input);
            if (keys)
            {
                input.Pointer.SetAxes(new Vector2(0, 1));
                input.Host.Step(3);
                input.Pointer.SetAxes(Vector2.Zero);
                input.Host.Step(2);
            }
            else
            {
                input.Pointer.MoveTo(new Vector2(200, 200)).Press(new Vector2(200, 200));
                input.Play();
                input.Pointer.MoveTo(new Vector2(200, 300));
                // A fixed count replaces Play to match the three frames of the axes run. The
                // upward direction is reported once although it is held, and the two frames after
                // the release add two zeros.
                input.Host.Step(3);
                input.Pointer.Release();
                input.Host.Step(2);
            }
            return stick.Directions;
        }

        var dragged = Run(keys: false);
        Assert.Equal(new[] { Vector2.UnitY, Vector2.Zero, Vector2.Zero }, dragged);
        Assert.Equal(dragged, Run(keys: true));
    }

    /// <summary>
    /// A coordinate that is not a number keeps its last value: with x left at 200, moving y to 300
    /// steers straight up, and with both missing the finger has not moved. Huge values of equal
    /// size give the diagonal, 1/√2 = 0.7071 on each axis.
    /// </summary>
    public static TheoryData<float, float, float, float> FarDrags => new()
    {
        // the finger pressed at (200, 200) is dragged to x, y -> direction
        { float.PositiveInfinity, 200, 1, 0 },
        { float.NaN, 300, 0, 1 },
        { float.NaN, float.NaN, 0, 0 },
        { -3e38f, 3e38f, -0.70710677f, 0.70710677f },
    };

    [Theory]
    [MemberData(nameof(FarDrags))]
    public void A_drag_off_the_window_or_to_no_number_steers_finitely(float x, float y, float directionX, float directionY)
    {
        using var input = new InputFixture();
        var stick = Build(input);
        input.Pointer.Press(new Vector2(200, 200));
        input.Play();
        input.Pointer.MoveTo(new Vector2(x, y));
        input.Play(extraFrames: 1);

        Assert.Equal(directionX, stick.Joystick.Direction.X, 3);
        Assert.Equal(directionY, stick.Joystick.Direction.Y, 3);
        // Without a curve the knob offset is the direction times the radius of 100, so a finite
        // direction also keeps the knob finite.
        Assert.Equal(stick.Joystick.Direction * 100, stick.Knob.AnchoredPosition);
    }

    [Fact]
    public void A_non_interactable_joystick_follows_the_finger_but_reports_nothing()
    {
        using var input = new InputFixture();
        var stick = Build(input);
        input.Pointer.MoveTo(new Vector2(200, 200)).Press(new Vector2(200, 200));
        input.Play();
        stick.Joystick.SetIsInteractable(false);
        // The move is 25 pixels, or 50 canvas units: half the radius, so the knob follows without
        // being cut short while the direction stays zero.
        input.Pointer.MoveTo(new Vector2(225, 200));
        input.Play(extraFrames: 2);

        Assert.Equal(new Vector2(50, 0), stick.Knob.AnchoredPosition);
        Assert.Equal(Vector2.Zero, stick.Joystick.Direction);
        Assert.Empty(stick.Directions);
    }

    [Fact]
    public void A_button_clicks_on_a_tap_but_not_at_the_end_of_a_drag_from_the_joystick()
    {
        using var input = new InputFixture();
        var stick = Build(input);
        var buttonRect = Ui.UiFixture.Rect(input.Ui.Root, "button", Vector2.Zero, new Vector2(200, 100), new Vector2(800, 1200), Vector2.Zero);
        buttonRect.SceneObject.AddComponent<Image>();
        var button = buttonRect.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        // the button covers pixels (400, 600) to (500, 650)
        input.Pointer.Press(new Vector2(200, 200)).DragTo(new Vector2(450, 620), 5).Release();
        input.Play();
        // The drag ends on the button, but the press began on the joystick, which keeps the
        // release. The next check shows that the joystick really was steered.
        Assert.Equal(0, clicks);
        Assert.NotEmpty(stick.Directions);

        // The click count carries on through the same fixture, so this tap raises it to 1 and the
        // last gesture must leave it there.
        input.Pointer.Press(new Vector2(450, 620)).Release();
        input.Play();
        Assert.Equal(1, clicks);

        // pressed on the button, released off it: no click
        input.Pointer.Press(new Vector2(450, 620)).MoveTo(new Vector2(300, 300)).Release();
        input.Play();
        Assert.Equal(1, clicks);
    }
}
