/*
 * Checks marker placement directly through Marker.Place and marker assignment through a
 * MarkersController driven by host frames. The constructor fixes the screen size, installs the
 * content library and sets up one camera and one set of screen limits, which the placement tests
 * and the controller built by Controller share. Placement tests pose the camera first, then
 * activate a VisibilityHandler on it and compare the placed point with the limits. Assignment
 * tests register targets and step the host before reading the result. The last test leaves this
 * setup aside and plays the shipped level.
 */
using System.Numerics;
using Implementations.Frame;
using Implementations.Markers;
using Implementations.Upgrades;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.World;

/// <summary>Markers on a 540x960 screen: where they sit, and how the controller hands out a limited number.</summary>
public sealed class MarkersTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentLibrary _library = ContentLibrary.Open();
    private readonly Camera _camera;
    /// <summary>
    /// One instance serves both the Dimensions made in the placement tests and the controller, so
    /// the indents set in the constructor hold for both.
    /// </summary>
    private readonly ConstScreenLimits _limits = new();

    public MarkersTests()
    {
        // The size comes before any Dimensions are made, because the expected margins are worked
        // out from a width of 540.
        Screen.SetSize(540, 960);
        AssetCatalog.Install(_host.Engine, _library);
        _camera = new SceneObject("camera").AddComponent<Camera>();
        _camera.FieldOfView = 50f;
        // The indents are private authored fields, so they are set by name, and renaming one in
        // ConstScreenLimits breaks this setup.
        Authored.Set(_limits, "_leftIndent", 40f);
        Authored.Set(_limits, "_rightIndent", 40f);
        Authored.Set(_limits, "_downIndent", 80f);
        Authored.Set(_limits, "_upIndent", 200f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a handler at a world position and ties it to the shared camera. Callers pose the
    /// camera beforehand and then read GetState to confirm that the target really is in the state
    /// the test is about.
    /// </summary>
    private VisibilityHandler Point(Vector3 position)
    {
        var point = new SceneObject("point").AddComponent<VisibilityHandler>();
        point.Transform.Position = position;
        point.Activate(_camera);
        return point;
    }

    /// <summary>
    /// The side is judged in the camera's own frame, not by world X. At yaw 0 the camera looks
    /// along +Z, so a target at X 2 behind it belongs on the right; at yaw 180 its right is -X, so
    /// a target at X -2 belongs there instead. In the last row the target has the camera's own X, a
    /// tie that goes to the left margin.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, bool> BehindCases => new()
    {
        // camera position, camera yaw, target, expected at the right margin
        { new Vector3(0, 5, 30), 0f, new Vector3(2, 5, 25), true },
        { new Vector3(0, 5, 30), 0f, new Vector3(-2, 5, 25), false },
        { new Vector3(0, 5, -30), 180f, new Vector3(-2, 5, -25), true },
        { new Vector3(8, 12, -11), 0f, new Vector3(12, 0, -20), true },
        { new Vector3(8, 12, -11), 0f, new Vector3(8, 12, -14), false },
    };

    [Theory]
    [MemberData(nameof(BehindCases))]
    public void A_target_behind_the_camera_sits_at_the_margin_of_its_own_side(Vector3 cameraPosition, float yaw, Vector3 target, bool right)
    {
        _camera.Transform.Position = cameraPosition;
        _camera.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        var point = Point(target);
        Assert.Equal(VisibilityState.BehindCamera, point.GetState());
        var dimensions = new Dimensions(90, 90, _limits);

        var placed = Marker.Place(_camera, VisibilityState.BehindCamera, target, dimensions);

        Assert.Equal(right ? dimensions.MaxX : dimensions.MinX, placed.X);
        // Only the side is fixed for a target behind the camera; its height may be anything within
        // the vertical limits.
        Assert.InRange(placed.Y, dimensions.MinY, dimensions.MaxY);
    }

    /// <summary>
    /// The camera stands 10 up and 10 back, pitched down 45 degrees, so its axis passes through the
    /// origin and the first target is in the middle of the view. The second, at X 40 and about 14
    /// deep, lies some 70 degrees off that axis, far outside a 50 degree field.
    /// </summary>
    [Fact]
    public void A_target_in_view_gets_the_marker_over_it_and_one_off_screen_is_kept_inside_the_margins()
    {
        _camera.Transform.Position = new Vector3(0, 10, -10);
        _camera.Transform.Rotation = Rotations.FromEuler(45f, 0f, 0f);
        var dimensions = new Dimensions(90, 90, _limits);
        var inView = Point(new Vector3(0, 0, 0));
        Assert.Equal(VisibilityState.Visible, inView.GetState());
        var over = Canvas.FromCameraScreenPoint(_camera.WorldToScreenPoint(inView.Transform.Position));
        var placed = Marker.Place(_camera, VisibilityState.Visible, inView.Transform.Position, dimensions);
        Assert.Equal((over.X, over.Y), (placed.X, placed.Y));

        var farRight = Point(new Vector3(40, 0, 0));
        Assert.Equal(VisibilityState.Invisible, farRight.GetState());
        placed = Marker.Place(_camera, VisibilityState.Invisible, farRight.Transform.Position, dimensions);
        // 495 is the screen width less half of the 90 wide marker, which keeps the whole marker on
        // screen.
        Assert.Equal(540 - 45, placed.X);
    }

    /// <summary>
    /// Builds a controller with room for maxMarkers and returns it with a function that registers a
    /// new target under a given id. The canvas stays inactive until the template, count and limits
    /// are set, so the controller is first activated with its fields filled in; Construct then
    /// gives it the data holding the camera.
    /// </summary>
    private (MarkersController controller, Func<string, MarkerTarget> target) Controller(int maxMarkers)
    {
        _camera.Transform.Position = new Vector3(0, 10, -10);
        _camera.Transform.Rotation = Rotations.FromEuler(45f, 0f, 0f);
        var data = new DataManager();
        data.SetData("Main Camera", _camera);
        var canvas = new SceneObject("canvas", null, active: false);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var controller = canvas.AddComponent<MarkersController>();
        Authored.Set(controller, "_markerTemplate", _library.GetPrototype("templates/ui/Marker").GetComponent<Marker>());
        Authored.Set(controller, "_maxMarkersCount", maxMarkers);
        Authored.Set(controller, "_screenLimits", _limits);
        canvas.SetActive(true);
        controller.Construct(data);
        MarkerTarget Target(string id)
        {
            var holder = new SceneObject(id, null, active: false);
            // The id's length spreads the targets along X: "a" stands at 1, "bb" at 2 and "ccc" at
            // 3.
            holder.Transform.Position = new Vector3(id.Length, 0, 0);
            var handler = holder.AddComponent<VisibilityHandler>();
            var target = holder.AddComponent<MarkerTarget>();
            Authored.Set(target, "_visibilityHandler", handler);
            target.SetId(id);
            // Counting every state keeps visibility out of the assignment; a test that cares about
            // it narrows the states afterwards.
            target.SetConsideredStates(VisibilityState.Anywhere);
            holder.SetActive(true);
            controller.Register(target);
            return target;
        }
        return (controller, Target);
    }

    /// <summary>
    /// The comparisons are ordered, so the first two registered hold the markers and "ccc" waits.
    /// Switching "a" off frees its marker, and the same object must turn up on "ccc" with the total
    /// still 2, which shows that markers are reused and not created anew.
    /// </summary>
    [Fact]
    public void With_room_for_two_markers_three_targets_get_two_and_a_freed_marker_moves_to_the_third()
    {
        var (controller, target) = Controller(2);
        var a = target("a");
        target("bb");
        target("ccc");
        _host.Step(2);
        Assert.Equal(new[] { "a", "bb" }, controller.ActiveMarkers.Select(m => m.TargetId));
        var freed = controller.MarkerOf("a");

        a.SceneObject.SetActive(false);
        _host.Step(2);

        Assert.Equal(new[] { "bb", "ccc" }, controller.ActiveMarkers.Select(m => m.TargetId));
        Assert.Same(freed, controller.MarkerOf("ccc"));
        Assert.Equal(2, controller.MarkersCount);
    }

    /// <summary>
    /// The target starts at X 40, outside the view, and then moves to the origin, which the camera
    /// looks straight at. A single frame has to be enough to take the marker away.
    /// </summary>
    [Fact]
    public void A_target_marked_only_out_of_view_loses_its_marker_as_it_comes_into_view()
    {
        var (controller, target) = Controller(4);
        var away = target("away");
        away.SetConsideredStates(VisibilityState.OutOfView);
        away.Transform.Position = new Vector3(40, 0, 0);
        _host.Step(2);
        Assert.NotNull(controller.MarkerOf("away"));

        away.Transform.Position = new Vector3(0, 0, 0);
        _host.Step();
        Assert.Null(controller.MarkerOf("away"));
    }

    /// <summary>
    /// Boots a game of its own, which is disposed at the end of the method, before the host from
    /// the constructor. The 40 coins cover the pistol upgrade, and buying it leaves nothing
    /// affordable, so the shop's id must enter Targets and leave it again, each within one frame.
    /// </summary>
    [Fact]
    public void The_shipped_weapon_shop_is_marked_while_an_upgrade_is_affordable()
    {
        using var game = new LevelObjectsGame();
        var controller = game.Object<MarkersController>("Markers");
        game.Seconds(0.5f);
        Assert.False(controller.Targets.ContainsKey("WeaponShop"), "the weapon shop is marked with nothing affordable");

        game.Give("Coin Item", 40);
        game.Host.Step();
        Assert.True(controller.Targets.ContainsKey("WeaponShop"), "the affordable pistol upgrade is not marked");

        Assert.True(game.Resolve<UpgradeManager>().TryUpgrade("Pistol"));
        game.Host.Step();
        Assert.False(controller.Targets.ContainsKey("WeaponShop"), "the weapon shop stays marked after the last affordable upgrade");
    }
}
