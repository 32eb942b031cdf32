/*
 * Checks a smooth path through control points, both on its own and as the route of a tween.
 * Evaluate takes a fraction of the whole length, while EvaluateParameter counts in segments. The
 * tween tests build on TweenFixture, whose Step advances time by a sixteenth of a second, so a
 * one-second flight takes 16 steps. Near with a tolerance of 0 demands an exact hit, used where a
 * path must start or end precisely on a point.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Tweening;

public class CatmullRomPathTests : TweenFixture
{
    private static readonly Vector3[] Arc =
    {
        new(0, 0, 0), new(1, 2, 0.5f), new(3, 3, 1), new(5, 2, 0), new(6, 0, -2),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Path_passes_through_every_control_point(int resolution)
    {
        var path = new CatmullRomPath(Arc, resolution);
        Near(Arc[0], path.Evaluate(0f), 0f);
        Near(Arc[^1], path.Evaluate(1f), 0f);
        foreach (Vector3 point in Arc)
        {
            // The fraction at which the path reaches an inner point depends on the segment
            // lengths, so the test scans 4001 samples for the nearest one instead of computing it.
            float closest = float.MaxValue;
            for (int i = 0; i <= 4000; i++)
                closest = MathF.Min(closest, Vector3.Distance(point, path.Evaluate(i / 4000f)));
            Assert.True(closest < 0.01f, $"{point} missed by {closest}");
        }
    }

    [Fact]
    public void Path_moves_at_even_speed_along_its_length_not_per_segment()
    {
        // Segments of very different lengths: equal steps of the fraction must still be equal steps in space.
        var path = new CatmullRomPath(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(10, 0, 0), new(10, 0, 1) }, 40);
        const int steps = 20;
        // The segments are roughly 1, 9 and 1 long. If each took an equal share of the fraction,
        // steps in the middle one would be about nine times as long as the others, far outside the
        // 5% allowed.
        float expected = path.Length / steps;
        for (int i = 0; i < steps; i++)
        {
            // Length of the curve between two steps, measured finely so bends count in full.
            float step = 0f;
            Vector3 previous = path.Evaluate(i / (float)steps);
            for (int k = 1; k <= 100; k++)
            {
                Vector3 next = path.Evaluate((i + k / 100f) / steps);
                step += Vector3.Distance(previous, next);
                previous = next;
            }
            Assert.InRange(step, expected * 0.95f, expected * 1.05f);
        }
    }

    [Fact]
    public void Curve_bends_between_points_in_three_dimensions()
    {
        var path = new CatmullRomPath(Arc, 10);
        // Parameter 1.5 is halfway through the segment from point 1 to point 2, whose straight
        // midpoint is (2, 2.5, 0.75).
        Vector3 between = path.EvaluateParameter(1.5f);
        // Not on the chord between points 1 and 2: the neighbours pull it.
        Vector3 chordMid = (Arc[1] + Arc[2]) / 2;
        Assert.True(Vector3.Distance(between, chordMid) > 0.05f);
        Assert.NotEqual(0f, between.Z);
    }

    [Fact]
    public void Degenerate_paths_stay_put()
    {
        Assert.Equal(Vector3.Zero, new CatmullRomPath().Evaluate(0.5f));
        var single = new CatmullRomPath(new[] { new Vector3(2, 3, 4) });
        Near(new Vector3(2, 3, 4), single.Evaluate(0.7f), 0f);
        // Two equal points give a path of length 0; dividing by that length would produce NaN,
        // which the exact comparison rejects.
        var still = new CatmullRomPath(new[] { Vector3.One, Vector3.One });
        Near(Vector3.One, still.Evaluate(0.5f), 0f);
        Assert.Equal(0f, still.Length);
    }

    [Fact]
    public void Path_tween_follows_the_curve_and_arrives_at_a_moved_end()
    {
        Transform coin = NewTransform("coin");
        Tween flight = coin.PathTo(Arc, 1f).SetEase(Ease.Linear);
        // Eight of 16 steps with a linear ease put the coin at half of the path's length.
        Step(8);
        var reference = new CatmullRomPath(Arc, 10);
        Near(reference.Evaluate(0.5f), coin.Position);

        // The receiver moved: re-aim the end while flying.
        var moved = new Vector3(8, 1, 3);
        // Re-aiming moves the last point but does not restart the clock: the tween is still active
        // after 12 steps and ends at step 16.
        flight.SetPathEnd(moved);
        Step(4);
        Assert.True(flight.IsActive);
        Step(4);
        Near(moved, coin.Position, 0f);
        Assert.False(flight.IsActive);
    }

    [Fact]
    public void Shared_path_re_aimed_every_frame_bends_toward_a_moving_target()
    {
        Transform coin = NewTransform("coin");
        Transform player = NewTransform("player");
        var path = new CatmullRomPath(new[] { Vector3.Zero, Vector3.Zero }, 4);
        var points = new Vector3[3];
        bool arrived = false;
        coin.FollowPath(path, 1f).SetEase(Ease.Linear).OnComplete(() => arrived = true);
        for (int frame = 0; frame < 16; frame++)
        {
            player.Position = new Vector3(frame, 0, 10);
            points[0] = Vector3.Zero;
            points[1] = (Vector3.Zero + player.Position) / 2 + new Vector3(0, 3, 0);
            points[2] = player.Position;
            // The tween reads this same path object, so new points must be set before the step for
            // the frame to use them. On the last frame the player is at (15, 0, 10), and the coin
            // lands exactly there.
            path.SetPoints(points);
            Step();
        }
        Assert.True(arrived);
        Near(player.Position, coin.Position, 0f);
    }

    [Fact]
    public void Local_path_moves_in_the_parent_space()
    {
        Transform parent = NewTransform("parent");
        parent.Position = new Vector3(100, 0, 0);
        Transform child = NewTransform("child");
        // Passing false keeps the child's local position instead of its world position, so the
        // path runs from the parent's origin.
        child.SetParent(parent, false);
        child.LocalPathTo(new Vector3[] { Vector3.Zero, new(0, 1, 0), new(0, 0, 2) }, 0.5f);
        Step(8);
        Near(new Vector3(0, 0, 2), child.LocalPosition, 0f);
        Near(new Vector3(100, 0, 2), child.Position);
    }
}
