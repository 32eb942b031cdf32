/*
 * Covers the questions asked of the physics world (line and ray casts, sphere overlaps, closest
 * points, collider bounds), the Bounds and LayerMask values behind them, and the garbage that
 * queries and steps create. Tests place a few boxes and balls through the fixture and compare
 * results with distances worked out by hand from sizes and centres. The alias PhysicsQuery is
 * needed because inside this namespace the bare name Physics means the namespace. The two
 * allocation tests warm up before they measure, and that order must be kept.
 */
using System.Numerics;
using Salvage.Platform;
using PhysicsQuery = Salvage.Platform.Physics;

namespace Salvage.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    /// <summary>
    /// The trigger row is on the mask and still does not block, because the cast does not ask for
    /// triggers.
    /// </summary>
    public static TheoryData<string, int, bool, bool> LineOfSight => new()
    {
        // case, wall layer, wall is a trigger, blocked by a mask of Wall | Ground
        { "wall on the mask", Layers.Wall, false, true },
        { "wall off the mask", Layers.Enemy, false, false },
        { "trigger on the mask", Layers.Wall, true, false },
    };

    [Theory]
    [MemberData(nameof(LineOfSight))]
    public void A_line_cast_is_blocked_only_by_solid_colliders_on_its_mask(string wallCase, int layer, bool trigger, bool blocked)
    {
        Box(wallCase, new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), layer, trigger);
        var mask = LayerMask.GetMask("Wall", "Ground");

        var hitSomething = PhysicsQuery.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 10), out var hit, mask);

        Assert.Equal(blocked, hitSomething);
        if (!blocked) return;
        Assert.Equal(wallCase, hit.Collider.Name);
        // The wall is centred at z = 5 and 0.5 deep, so its near face is at 4.75; the normal
        // points back towards the start of the line.
        Assert.Equal(4.75f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, 4.75f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void A_line_cast_stops_short_of_a_wall_beyond_its_end_and_a_ray_sees_triggers_when_asked()
    {
        Box("wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), Layers.Wall);
        Box("zone", new Vector3(0, 1, 2), new Vector3(1, 1, 1), Layers.Trigger, trigger: true);

        Assert.False(PhysicsQuery.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 4.7f)));
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var solid));
        Assert.Equal("wall", solid.Collider.Name);
        // The zone spans z 1.5 to 2.5 and so is nearer than the wall; the same ray passed through
        // it above because triggers are left out by default.
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var any, includeTriggers: true));
        Assert.Equal("zone", any.Collider.Name);
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 4f));
    }

    [Fact]
    public void Ray_cast_all_returns_every_hit_nearest_first_and_a_moved_body_is_found_where_it_went()
    {
        Box("far", new Vector3(0, 0, 9), Vector3.One, Layers.Wall);
        Box("near", new Vector3(0, 0, 3), Vector3.One, Layers.Wall);
        Box("side", new Vector3(5, 0, 6), Vector3.One, Layers.Wall);
        var ball = Ball("ball", new Vector3(0, 0, 6), kinematic: true);
        var hits = new List<RaycastHit>();

        // The boxes and the ball were not created in order of distance, so the order below comes
        // from the query. The side box spans x 4.5 to 5.5 and is missed.
        Assert.Equal(3, PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new[] { "near", "ball", "far" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Same(ball, hits[1].Rigidbody);

        ball.Transform.Position = new Vector3(5, 0, 2);
        StepFixed(1);
        Assert.Equal(2, PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 20f, LayerMask.Everything.Value));
        // On this line the ball's near face is at 1.5, while the side box begins at 5.5, past the
        // length of 4.
        Assert.Equal(1, PhysicsQuery.RaycastAll(new Vector3(5, 0, 0), Vector3.UnitZ, hits, 4f));
        Assert.Equal("ball", hits[0].Collider.Name);
    }

    [Fact]
    public void Overlap_sphere_finds_the_colliders_the_sphere_touches_on_its_mask()
    {
        Box("touching box", new Vector3(2, 0, 0), new Vector3(2, 2, 2), Layers.Wall);     // face at x = 1
        Box("box corner away", new Vector3(2.2f, 2.2f, 0), new Vector3(2, 2, 2), Layers.Wall); // corner at 1.2, 1.2: 1.7 away
        Ball("enemy", new Vector3(0, 0, 1.2f), layer: Layers.Enemy, kinematic: true);
        Box("zone", Vector3.Zero, new Vector3(1, 1, 1), Layers.Trigger, trigger: true);
        var found = new List<Collider>();

        PhysicsQuery.OverlapSphere(Vector3.Zero, 1.1f, found);
        Assert.Equal(new[] { "enemy", "touching box" }, found.Select(c => c.Name).OrderBy(n => n));

        // Triggers are allowed here, yet the zone stays out because its layer is not on the mask.
        PhysicsQuery.OverlapSphere(Vector3.Zero, 1.1f, found, LayerMask.FromLayer(Layers.Wall), includeTriggers: true);
        Assert.Equal(new[] { "touching box" }, found.Select(c => c.Name));

        // This small sphere lies wholly inside the zone, so being contained counts as touching;
        // the ball begins at 0.7 and the box at 1.
        PhysicsQuery.OverlapSphere(Vector3.Zero, 0.2f, found, includeTriggers: true);
        Assert.Equal(new[] { "zone" }, found.Select(c => c.Name));
        Assert.False(PhysicsQuery.CheckSphere(new Vector3(0, 0, -3), 0.5f));
    }

    /// <summary>
    /// The box is 2 x 1 x 3, so a point is clamped per axis to 1, 0.5 and 1.5, and a point inside
    /// comes back unchanged. For the sphere of radius 1, (0, 4, 3) is 5 away and shrinks to (0,
    /// 0.8, 0.6).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        // collider kind, query point, expected closest point
        { "box", new Vector3(5, 0.2f, 0), new Vector3(1, 0.2f, 0) },
        { "box", new Vector3(5, 5, 5), new Vector3(1, 0.5f, 1.5f) },
        { "box", new Vector3(0.3f, 0.1f, 0.2f), new Vector3(0.3f, 0.1f, 0.2f) },
        { "rotated box", new Vector3(0, 0, 5), new Vector3(0, 0, 1) },   // turned 90 degrees: its 2-wide X side faces Z
        { "rotated box", new Vector3(5, 0, 0), new Vector3(1.5f, 0, 0) },
        { "sphere", new Vector3(0, 4, 3), new Vector3(0, 0.8f, 0.6f) },
        { "sphere", new Vector3(0.1f, 0.1f, 0), new Vector3(0.1f, 0.1f, 0) },
        { "capsule", new Vector3(4, 0.2f, 0), new Vector3(0.5f, 0.2f, 0) },
        { "capsule", new Vector3(0, 5, 0), new Vector3(0, 1, 0) },
        { "scaled sphere", new Vector3(0, 0, 9), new Vector3(0, 0, 2) },
        { "offset sphere", new Vector3(0, 9, 0), new Vector3(0, 3, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void Closest_point_on_a_collider(string kind, Vector3 point, Vector3 expected)
    {
        var obj = new SceneObject(kind, null, active: false);
        Collider collider = kind switch
        {
            "box" or "rotated box" => obj.AddComponent<BoxCollider>(),
            "capsule" => obj.AddComponent<CapsuleCollider>(),
            _ => obj.AddComponent<SphereCollider>(),
        };
        // The capsule has no case and keeps its default size, so the capsule rows, which expect a
        // radius of 0.5 and a top at y = 1, depend on those defaults.
        switch (collider)
        {
            case BoxCollider box: box.Size = new Vector3(2, 1, 3); break;
            case SphereCollider sphere: sphere.Radius = 1; break;
        }
        if (kind == "rotated box") obj.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Of these factors the expected point (0, 0, 2) reflects the 2: radius 1 times 2.
        if (kind == "scaled sphere") obj.Transform.LocalScale = new Vector3(1, 0.5f, 2);
        if (kind == "offset sphere") collider.Center = new Vector3(0, 2, 0);
        obj.SetActive(true);

        var closest = PhysicsQuery.ClosestPoint(point, collider);

        Assert.True(Vector3.Distance(expected, closest) < 1e-4f, $"expected {expected}, got {closest}");
    }

    /// <summary>
    /// Bounds are aligned with the world axes, so a quarter turn swaps sides: 2 x 1 x 3 turned
    /// about y becomes 3 x 1 x 2, and the capsule laid along x measures 2 x 1 x 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> ColliderBounds => new()
    {
        // collider kind, position, expected center, expected size
        { "box", new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(2, 1, 3) },
        { "box turned 90", Vector3.Zero, Vector3.Zero, new Vector3(3, 1, 2) },
        { "sphere", new Vector3(0, 1, 0), new Vector3(0, 1, 0), new Vector3(2, 2, 2) },
        { "capsule lying", Vector3.Zero, Vector3.Zero, new Vector3(2, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(ColliderBounds))]
    public void Bounds_of_a_collider_follow_its_placement(string kind, Vector3 position, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject(kind, null, active: false);
        obj.Transform.Position = position;
        // Kinds are matched by the words in them, so a new row must contain the right ones: "box
        // turned 90" takes this branch and the rotation below.
        if (kind.StartsWith("box")) obj.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 3);
        if (kind == "sphere") obj.AddComponent<SphereCollider>().Radius = 1;
        if (kind == "capsule lying") obj.AddComponent<CapsuleCollider>().Height = 2;
        if (kind.Contains("turned")) obj.Transform.EulerAngles = new Vector3(0, 90, 0);
        if (kind.Contains("lying")) obj.Transform.EulerAngles = new Vector3(0, 0, 90);
        obj.SetActive(true);

        var bounds = obj.GetComponent<Collider>().Bounds;

        Assert.True(Vector3.Distance(center, bounds.Center) < 1e-4f, $"center {bounds.Center}");
        Assert.True(Vector3.Distance(size, bounds.Size) < 1e-4f, $"size {bounds.Size}");
    }

    /// <summary>
    /// The box under test spans -1 to 1 in x and y and -2 to 3 in z, so (-4, 5, 2) is clamped in x
    /// and y and keeps its z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> BoundsPoints => new()
    {
        // point, expected closest point, contained
        { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), true },
        { new Vector3(1, -1, 0), new Vector3(1, -1, 0), true },        // on the surface
        { new Vector3(3, 0, 0), new Vector3(1, 0, 0), false },
        { new Vector3(-4, 5, 2), new Vector3(-1, 1, 2), false },
    };

    [Theory]
    [MemberData(nameof(BoundsPoints))]
    public void Bounds_closest_point_and_containment(Vector3 point, Vector3 expected, bool contained)
    {
        var bounds = new Bounds(new Vector3(0, 0, 0.5f), new Vector3(2, 2, 5));

        Assert.Equal(expected, bounds.ClosestPoint(point));
        Assert.Equal(contained, bounds.Contains(point));
        // A box of no size at the point must agree with Contains, also on the surface, where
        // touching counts for both.
        Assert.True(bounds.Intersects(new Bounds(point, Vector3.Zero)) == contained);
    }

    [Fact]
    public void Bounds_intersect_when_they_overlap_or_touch()
    {
        var a = Bounds.FromMinMax(Vector3.Zero, Vector3.One);
        Assert.True(a.Intersects(Bounds.FromMinMax(new Vector3(0.5f), new Vector3(2))));
        Assert.True(a.Intersects(Bounds.FromMinMax(new Vector3(1, 0, 0), new Vector3(2, 1, 1))));
        Assert.False(a.Intersects(Bounds.FromMinMax(new Vector3(1.01f, 0, 0), new Vector3(2, 1, 1))));
    }

    [Fact]
    public void Masks_are_built_from_layer_names()
    {
        Assert.Equal((1 << Layers.Wall) | (1 << Layers.Ground), LayerMask.GetMask("Wall", "Ground").Value);
        Assert.Equal(Layers.Ragdoll, Layers.NameToLayer("Ragdoll"));
        // Callers have to test for -1 before shifting, since in C# 1 << -1 sets bit 31.
        Assert.Equal(-1, Layers.NameToLayer("Nowhere"));
        using var log = Log.Capture();
        // The unknown name is logged once and skipped, and the known one still gets its bit.
        Assert.Equal(1 << Layers.Player, LayerMask.GetMask("Player", "Nowhere").Value);
        Assert.Equal(1, log.Count("There is no physics layer named 'Nowhere'"));
    }

    [Fact]
    public void Queries_allocate_nothing_in_steady_state()
    {
        // Five rows of ten, placed with whole-number division: crate 37 stands at (7, 0, 9). A ray
        // along z at a whole x therefore meets five crates.
        for (var i = 0; i < 50; i++) Box("crate" + i, new Vector3(i % 10, 0, i / 10 * 2 + 3), new Vector3(0.8f), Layers.Wall);
        StepFixed(2);
        // Room for 64 exceeds the 50 crates, so neither list has to grow during the measurement.
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        var mask = LayerMask.FromLayer(Layers.Wall).Value;
        var total = 0;
        void Run()
        {
            for (var i = 0; i < 200; i++)
            {
                if (PhysicsQuery.Raycast(new Vector3(i % 10, 0, 0), Vector3.UnitZ, out var hit, 50, mask)) total++;
                if (PhysicsQuery.Linecast(new Vector3(i % 10, 0, 0), new Vector3(i % 10, 0, 20), mask)) total++;
                total += PhysicsQuery.RaycastAll(new Vector3(i % 10, 0, 0), Vector3.UnitZ, hits, 50, mask);
                total += PhysicsQuery.OverlapSphere(new Vector3(5, 0, 5), 3, found, mask);
            }
        }
        // An unmeasured run first, so that one-time allocations do not count against the second.
        Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Guards against a run that allocates nothing because it finds nothing. The casts alone
        // give 1 + 1 + 5 per pass, or 2800 over two runs of 200.
        Assert.True(total > 1000, $"the queries found {total} things");
    }

    [Fact]
    public void A_scene_with_moving_bodies_and_triggers_steps_without_allocating_per_step()
    {
        Floor();
        Box("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), Layers.Trigger, trigger: true);
        // Four layers of five, with x from -2 to 2 and y from 1 to 4: ball 13 starts at (1, 3, 0).
        // They fall into the zone and onto the floor, so triggers and contacts are both at work.
        for (var i = 0; i < 20; i++) Ball("ball" + i, new Vector3(i % 5 - 2, 1 + i / 5, 0), 0.3f);
        var mover = Ball("mover", new Vector3(0, 0.5f, -3), kinematic: true);
        StepFixed(150);
        void Sweep()
        {
            for (var i = 0; i < 100; i++)
            {
                // Goes from x = 0 to 2, back through 0 and on to nearly -2. The path follows z =
                // -3, the zone's edge, so the ball of radius 0.5 keeps reaching into the trigger.
                mover.Transform.Position = new Vector3(MathF.Sin(i * 0.05f) * 2, 0.5f, -3);
                StepFixed(1);
            }
        }
        // the first sweep meets its contacts for the first time (pairs taken from an empty pool, buffers
        // reaching their peak); the second one repeats the same motion in steady state
        Sweep();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // the physics library itself allocates a small object now and then (about 170 bytes every hundred
        // or so steps); one small allocation per step would be several kilobytes over these 100 steps
        Assert.InRange(bytes, 0, 1000);
    }
}
