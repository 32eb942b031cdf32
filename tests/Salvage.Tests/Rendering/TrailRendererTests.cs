/*
 * Checks how a trail records points behind a moving object, drops them by age or by capacity, and
 * is turned into a camera-facing strip. MakeTrail prepares the object, Fly alternates moves with
 * 10 ms host frames, and the tests then read the recorded points or the vertices built by
 * EffectGeometry. Time advances only through the host's Step, so point counts and ages follow
 * exactly from the number of frames.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class TrailRendererTests : IDisposable
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(10);
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The settings are written while the object is inactive, so the trail is activated with its
    /// final time, spacing and capacity.
    /// </summary>
    private static TrailRenderer MakeTrail(float time, float minDistance = 0.1f, int maxPoints = TrailRenderer.DefaultMaxPoints)
    {
        var obj = new SceneObject("shot", null, active: false);
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        trail.MaxPoints = maxPoints;
        obj.SetActive(true);
        return trail;
    }

    /// <summary>Moves the object by <paramref name="step"/> before each frame.</summary>
    private void Fly(TrailRenderer trail, int frames, Vector3 step)
    {
        for (var i = 0; i < frames; i++)
        {
            // The move comes before the step so that the frame samples the new position: the first
            // point lies one step away from the start, not on it.
            trail.Transform.Position += step;
            _host.Step(1, Frame);
        }
    }

    [Fact]
    public void Points_are_laid_as_the_object_moves_and_expire_after_the_trail_time()
    {
        var trail = MakeTrail(time: 0.2f);

        Fly(trail, 10, new Vector3(0.5f, 0, 0));
        Assert.Equal(10, trail.PointCount);
        Fly(trail, 20, new Vector3(0.5f, 0, 0)); // 0.3 s in: only the last 0.2 s of points are left
        Assert.Equal(20, trail.PointCount);
        // Thirty frames laid points at x = 0.5 to 15. The point of frame 10 is now 0.2 s old and
        // gone, so frame 11's, at 11 * 0.5 = 5.5, is the oldest.
        AssertNear(new Vector3(5.5f, 0, 0), trail.GetPoint(0).Position);

        _host.Step(25, Frame); // standing still: no new points, the old ones fade out
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Moves_shorter_than_the_least_distance_lay_no_point_and_a_full_ring_drops_the_oldest()
    {
        var trail = MakeTrail(time: 10f, minDistance: 1f, maxPoints: 8);

        Fly(trail, 10, new Vector3(0.3f, 0, 0)); // 3 units in 0.3 steps: a point every fourth frame
        Assert.Equal(new[] { 0.3f, 1.5f, 2.7f }, Positions(trail));

        Fly(trail, 10, new Vector3(0, 0, 2f));
        Assert.Equal(8, trail.PointCount);
        // Three points along X plus ten along Z make 13; the ring keeps the last eight, z = 6 to
        // 20.
        AssertNear(new Vector3(3f, 0, 6f), trail.GetPoint(0).Position);
        AssertNear(new Vector3(3f, 0, 20f), trail.GetPoint(7).Position);
    }

    [Fact]
    public void The_strip_faces_the_camera_narrows_with_age_and_ends_at_the_object()
    {
        var trail = MakeTrail(time: 1f, minDistance: 0f);
        trail.StartWidth = 1f;
        trail.EndWidth = 0f;
        Fly(trail, 50, new Vector3(0, 0, 0.1f)); // along +Z, points 0.49 s to 0 s old
        trail.Transform.Position += new Vector3(0, 0, 0.05f); // moved since the last sample

        var vertices = new TrailVertex[EffectGeometry.MaxTrailVertices(trail)];
        var count = EffectGeometry.BuildTrail(trail, cameraPosition: new Vector3(0, 10, 2.5f), vertices);

        // Fifty recorded points plus one for the object's present position; each entry holds both
        // edges of the strip.
        Assert.Equal(51, count);
        var oldest = vertices[0];
        var head = vertices[count - 1];
        // seen from above, a trail along Z spreads along X
        Assert.Equal(0f, oldest.Left.Y - oldest.Right.Y, 3);
        Assert.Equal(0f, oldest.Left.Z - oldest.Right.Z, 3);
        // Width runs from StartWidth to EndWidth over the trail time, so 0.49 s out of 1 s leaves
        // 0.51.
        Assert.Equal(1f - 0.49f, Vector3.Distance(oldest.Left, oldest.Right), 2);
        Assert.Equal(1f, Vector3.Distance(head.Left, head.Right), 3);
        AssertNear(trail.Transform.Position, (head.Left + head.Right) * 0.5f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static float[] Positions(TrailRenderer trail)
    {
        var xs = new float[trail.PointCount];
        // Rounding removes the error that repeated additions of 0.3 build up, since the caller
        // compares the array exactly.
        for (var i = 0; i < xs.Length; i++) xs[i] = MathF.Round(trail.GetPoint(i).Position.X, 3);
        return xs;
    }
}
