/*
 * Drives single ItemInstance objects through drops, trades, chases and delayed removal in a
 * headless host, with hand-built parts in place of shipped content. NewCoin assembles the object
 * and counts its releases; the tests start a motion, step the host by frames or milliseconds, and
 * then read position, physics flags and the release count. Motions advance only while the host
 * steps, so what is asserted straight after a call is its immediate effect. The last theory checks
 * the arc points of ItemArcs on their own, without the host's frames.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Items;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Economy;

public class ItemInstanceTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    /// <summary>A coin as its template builds it: a solid body box, a pickup sphere and a spinning visual child.</summary>
    private sealed class Coin
    {
        public ItemInstance Instance;
        public Rigidbody Body;
        public BoxCollider Solid;
        public SphereCollider Pickup;
        public Transform Visual;
        public int Released;
    }

    /// <summary>
    /// By default the scatter is zero, so a drop aims exactly at its target, and the mask selects
    /// no layer, so nothing interrupts the arc.
    /// </summary>
    private Coin NewCoin(Vector3 position, Vector2 distance = default, int collisionMask = 0, float disableTime = 0.5f)
    {
        // The root stays inactive until its parts and the private fields of the instance are set,
        // so the instance is first enabled with everything in place.
        var root = new SceneObject("Coin", null, active: false) { Layer = Layers.Item };
        root.Transform.Position = position;
        var visual = new SceneObject("Visual", root.Transform);
        var coin = new Coin { Visual = visual.Transform };
        coin.Body = root.AddComponent<Rigidbody>();
        coin.Body.IsKinematic = true;
        coin.Body.Mass = 1f;
        coin.Solid = root.AddComponent<BoxCollider>();
        coin.Solid.Size = new Vector3(0.3f);
        coin.Pickup = root.AddComponent<SphereCollider>();
        coin.Pickup.Radius = 0.6f;
        coin.Pickup.Enabled = false;
        var instance = new ItemInstance();
        Authored.Set(instance, "_rigidbody", coin.Body);
        Authored.Set(instance, "_collider", (Collider)coin.Pickup);
        Authored.Set(instance, "_collisionMask", new LayerMask(collisionMask));
        Authored.Set(instance, "_itemContainer", coin.Visual);
        Authored.Set(instance, "_disableTime", disableTime);
        Authored.Set(instance, "_height", 1f);
        Authored.Set(instance, "_distance", distance);
        Authored.Set(instance, "_fallTime", 0.5f);
        Authored.Set(instance, "_fallForce", 5f);
        Authored.Set(instance, "_followSpeed", 3f);
        Authored.Set(instance, "_moveSpeed", 0.6f);
        Authored.Set(instance, "_rotationSpeed", 0.5f);
        Authored.Set(instance, "_flyHeight", 1f);
        root.Attach(instance);
        root.SetActive(true);
        instance.Initialize("Coin", 5);
        // Subscribing after Initialize means that Released counts only what happens once the coin
        // is ready.
        instance.OnReleased += _ => coin.Released++;
        coin.Instance = instance;
        return coin;
    }

    /// <summary>
    /// Center is the middle of the box, so its faces lie half of size away on each axis. Without a
    /// Rigidbody the block is static geometry.
    /// </summary>
    private static SceneObject NewBlock(string name, int layer, Vector3 center, Vector3 size)
    {
        var block = new SceneObject(name) { Layer = layer };
        block.Transform.Position = center;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    private static SceneObject NewFloor() => NewBlock("Floor", Layers.Ground, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>
    /// Leaves out height: (0, 4, 0) and (3, 0, 4) are 5 apart here.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void ADropFromHeightLandsOnTheFloorWithATriggerPickup()
    {
        NewFloor();
        // The mask holds only the wall layer and the floor is on the ground layer, so touching the
        // floor does not count as a hit that interrupts the arc.
        var coin = NewCoin(new Vector3(0f, 4f, 0f), distance: new Vector2(1f, 2f), collisionMask: LayerMask.FromLayer(Layers.Wall));
        var target = new Vector3(3f, 0f, 0f);

        coin.Instance.Drop(target);
        Assert.True(coin.Instance.IsDropping);
        Assert.True(_host.StepUntil(() => !coin.Instance.IsDropping, 120));
        _host.StepMilliseconds(2000);

        var position = coin.Instance.Transform.Position;
        // The solid box is 0.3 high: resting on the floor puts its centre 0.15 up.
        Assert.InRange(position.Y, 0.1f, 0.25f);
        // The scatter lies between 1 and 2 from the target; the range adds 0.2 below and 0.3 above
        // for movement while the coin settles.
        Assert.InRange(Horizontal(position, target), 0.8f, 2.3f);
        Assert.True(coin.Pickup.Enabled);
        Assert.True(coin.Pickup.IsTrigger);
        Assert.False(coin.Body.IsKinematic);
        Assert.True(coin.Instance.SceneObject.ActiveSelf);
        Assert.Equal(0, coin.Released);
    }

    [Fact]
    public void DropWithoutATargetScattersAroundWhereTheItemIs()
    {
        NewFloor();
        // Equal bounds fix the length of each offset at 0.5 and leave only its direction to
        // chance.
        var coin = NewCoin(new Vector3(-5f, 1f, 5f), distance: new Vector2(0.5f, 0.5f));

        coin.Instance.Drop();
        _host.StepMilliseconds(2500);

        // Two offsets of 0.5 each: at most 1 away, at least 0 when they cancel.
        var position = coin.Instance.Transform.Position;
        Assert.InRange(Horizontal(position, new Vector3(-5f, 0f, 5f)), 0f, 1.1f);
        Assert.InRange(position.Y, 0.1f, 0.25f);
        Assert.True(coin.Pickup.IsTrigger);
    }

    [Fact]
    public void AnArcStoppedByAMaskedObjectFallsWithItsTriggerSettingUnchanged()
    {
        NewFloor();
        // A crate hanging across the top of the arc from (0, 3, 0) to (4, 0, 0). Contacts need a moving
        // body on one side: a kinematic flight past static geometry reports nothing.
        var crate = NewBlock("Crate", Layers.Wall, new Vector3(2f, 2.5f, 0f), new Vector3(0.4f, 3f, 6f));
        var crateBody = crate.AddComponent<Rigidbody>();
        // Without gravity the crate stays hanging in the path, and at 1000 times the coin's mass
        // it hardly moves when struck.
        crateBody.UseGravity = false;
        crateBody.Mass = 1000f;
        var coin = NewCoin(new Vector3(0f, 3f, 0f), collisionMask: LayerMask.FromLayer(Layers.Wall));

        coin.Instance.Drop(new Vector3(4f, 0f, 0f));
        Assert.True(_host.StepUntil(() => !coin.Instance.IsDropping, 120));
        // Taken on the frame the drop ends, before the coin falls, so it shows where the flight
        // itself was cut short.
        var stoppedAt = coin.Instance.Transform.Position;
        _host.StepMilliseconds(2000);

        // The contact is reported a step or two after the box meets the crate's face at x = 1.65.
        Assert.True(stoppedAt.X < 3f, $"the arc went on to x = {stoppedAt.X}");
        Assert.True(coin.Pickup.Enabled);
        // An interrupted drop enables the pickup but leaves IsTrigger as NewCoin left it, while a
        // drop that runs to its end turns it on.
        Assert.False(coin.Pickup.IsTrigger);
        Assert.False(coin.Body.IsKinematic);
        Assert.True(coin.Instance.Transform.Position.X < 3.5f);
    }

    /// <summary>Walks its object along +X at a steady speed, like a player walking away from a shop.</summary>
    private sealed class Walker : Component
    {
        public float Speed = 2f;

        protected override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }

    [Fact]
    public void ATradeToAMovingTargetArrivesAtIt()
    {
        var shop = new SceneObject("Shop");
        shop.Transform.Position = new Vector3(0f, 1f, 0f);
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(3f, 1f, 2f);
        player.AddComponent<Walker>();
        var coin = NewCoin(shop.Transform.Position);
        // The coin is put into the opposite of the state a trade needs, so the checks right after
        // Trade prove that it switched the parts itself, before any frame ran.
        coin.Body.IsKinematic = false;
        coin.Pickup.Enabled = true;
        coin.Pickup.IsTrigger = true;
        var arrivals = new List<Vector3>();
        var peak = float.MinValue;
        using var log = Log.Capture();

        coin.Instance.Trade(shop.Transform, player.Transform, () =>
        {
            // Arrivals are collected in a list and not in a flag, so a callback that fired twice
            // would fail the single-arrival check.
            arrivals.Add(coin.Instance.Transform.Position);
            coin.Instance.Release();
        });
        Assert.True(coin.Body.IsKinematic);
        Assert.False(coin.Pickup.Enabled);
        Assert.False(coin.Pickup.IsTrigger);
        Assert.True(_host.StepUntil(() =>
        {
            // The condition is evaluated again as the host steps, which lets it sample the highest
            // point of the flight. Shop and player both stand at y = 1, so a peak above 1.5 can
            // come only from the arc.
            peak = MathF.Max(peak, coin.Instance.Transform.Position.Y);
            return arrivals.Count > 0;
        }, 120));

        // It arrived where the player was then, not where the player stood when the trade began.
        var arrival = Assert.Single(arrivals);
        Assert.True(Vector3.Distance(arrival, player.Transform.Position) < 0.1f, $"arrived at {arrival}, player at {player.Transform.Position}");
        // The player starts at x = 3 and walks at 2 per second, passing 3.5 after a quarter of a
        // second, so this fails for a flight to the starting place.
        Assert.True(arrival.X > 3.5f);
        Assert.True(peak > 1.5f, $"the flight never rose above {peak}");
        Assert.False(coin.Instance.IsTrading);
        Assert.Equal(1, coin.Released);

        var before = coin.Instance.Transform.Position;
        _host.Step(30);
        // The player is still walking during these 30 frames, so an unchanged position shows that
        // the coin no longer follows.
        Assert.Equal(before, coin.Instance.Transform.Position);
        // Releasing from inside the arrival callback ends the flight cleanly.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ATradeBetweenPointsLeavesThePhysicsPartsAndHandsBackTheInstance()
    {
        var coin = NewCoin(Vector3.Zero);
        // The overload between points must leave the pickup enabled, unlike the one between
        // transforms, which turns it off.
        coin.Pickup.Enabled = true;
        ItemInstance arrived = null;

        coin.Instance.Trade(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.5f, 4f), instance => arrived = instance);
        Assert.True(_host.StepUntil(() => arrived != null, 120));

        Assert.Same(coin.Instance, arrived);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, 4f), coin.Instance.Transform.Position) < 1e-3f);
        Assert.True(coin.Pickup.Enabled);
        // Arrival alone does not release the coin; in the trade between transforms the callback
        // did that.
        Assert.Equal(0, coin.Released);
    }

    [Fact]
    public void FallingBelowTheLevelDeactivatesAndReleases()
    {
        var coin = NewCoin(new Vector3(0f, 1f, 0f));
        // There is no floor, and the target lies far below the height at which the coin is given
        // up, so the flight passes that height on its way.
        coin.Instance.Drop(new Vector3(0f, -10f, 0f));

        Assert.True(_host.StepUntil(() => !coin.Instance.SceneObject.ActiveSelf, 300));

        // The coin is stopped within one unit below y = -2, long before its target at -10.
        Assert.InRange(coin.Instance.Transform.Position.Y, -3f, -2f);
        Assert.Equal(1, coin.Released);
        // Kinematic with the pickup off is the state NewCoin set up, so a released coin is ready
        // to be used again.
        Assert.True(coin.Body.IsKinematic);
        Assert.False(coin.Pickup.Enabled);
        Assert.False(coin.Instance.IsDropping);
    }

    [Fact]
    public void DestroyDelayedShrinksAfterTheDelayThenReleasesAtFullScale()
    {
        var coin = NewCoin(Vector3.Zero, disableTime: 0.5f);
        coin.Instance.RequestId = "quest";

        coin.Instance.DestroyDelayed().Forget();
        // The delay is 500 ms. At 490 the scale is untouched, at 590 the shrink has begun but not
        // ended, and by 790 it is over and the coin is released with its scale restored.
        _host.StepMilliseconds(490);
        Assert.Equal(Vector3.One, coin.Instance.Transform.LocalScale);
        _host.StepMilliseconds(100);
        Assert.True(coin.Instance.Transform.LocalScale.X < 1f);
        Assert.Equal(0, coin.Released);
        _host.StepMilliseconds(200);

        Assert.Equal(1, coin.Released);
        Assert.Equal(Vector3.One, coin.Instance.Transform.LocalScale);
        Assert.Equal(string.Empty, coin.Instance.RequestId);
    }

    [Fact]
    public void ADisableEndsAPendingShrinkAndChaseQuietly()
    {
        var receiver = new SceneObject("Receiver");
        // At 50 units away the receiver cannot be reached within the 100 ms before the disable, so
        // the chase is surely still pending then.
        receiver.Transform.Position = new Vector3(50f, 0f, 0f);
        var coin = NewCoin(Vector3.Zero, disableTime: 0.5f);
        coin.Instance.ItemReceiverTransform = receiver.Transform;
        var reached = false;
        using var log = Log.Capture();

        coin.Instance.DestroyDelayed().Forget();
        coin.Instance.FollowTarget(() => reached = true).Forget();
        _host.StepMilliseconds(100);
        coin.Instance.SceneObject.SetActive(false);
        Assert.Equal(1, coin.Released);
        coin.Instance.SceneObject.SetActive(true);
        // This runs well past the 500 ms delay and the shrink after it, so a task that survived
        // the disable would show up as a second release or as a reached target.
        _host.StepMilliseconds(1500);

        Assert.False(reached);
        Assert.Null(coin.Instance.ItemReceiverTransform);
        // Only the disable released it: the cancelled shrink never ran.
        Assert.Equal(1, coin.Released);
        Assert.Equal(Vector3.One, coin.Instance.Transform.LocalScale);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void FollowTargetChasesFasterAndFasterUntilWithinReach()
    {
        var receiver = new SceneObject("Receiver");
        receiver.Transform.Position = new Vector3(0f, 0f, 6f);
        var coin = NewCoin(Vector3.Zero);
        coin.Instance.ItemReceiverTransform = receiver.Transform;
        // A negative time stands for not reached yet, since the clock's readings are not below
        // zero.
        var reachedAt = -1f;

        coin.Instance.FollowTarget(() => reachedAt = Time.CurrentTime).Forget();
        _host.StepMilliseconds(500);
        // The coin starts at the origin and the receiver lies straight along +Z, so Z is the
        // distance covered.
        var firstHalfSecond = coin.Instance.Transform.Position.Z;
        Assert.True(_host.StepUntil(() => reachedAt >= 0f, 300));

        // Speed 3 at acceleration 1 would cover 1.5 in half a second; the growing acceleration covers more.
        Assert.True(firstHalfSecond > 1.6f, $"covered {firstHalfSecond}");
        // The reach is compared as a square: 0.5 means about 0.71 units.
        Assert.True(Vector3.DistanceSquared(coin.Instance.Transform.Position, receiver.Transform.Position) <= 0.5f);
        // Reaching the receiver keeps the reference to it, whereas a disable clears it.
        Assert.Same(receiver.Transform, coin.Instance.ItemReceiverTransform);
    }

    public static IEnumerable<object[]> Arcs()
    {
        // A level throw bends straight up by the height over the middle.
        yield return new object[] { new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(2f, 2f, 0f) };
        // Neither the starting height nor the direction matters: the middle (0, 1, -2) is raised
        // by 2 to (0, 3, -2).
        yield return new object[] { new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, -4f), new Vector3(0f, 3f, -2f) };
        // Straight down there is no sideways direction: the arc is the straight line.
        yield return new object[] { new Vector3(1f, 5f, 1f), new Vector3(1f, 0f, 1f), new Vector3(1f, 2.5f, 1f) };
    }

    [Theory]
    [MemberData(nameof(Arcs))]
    public void ArcsRiseOverTheMiddleOfTheLine(Vector3 a, Vector3 b, Vector3 top)
    {
        var points = new Vector3[ItemArcs.PointCount];

        ItemArcs.Fill(points, a, b, 2f);

        Assert.Equal(a, points[0]);
        Assert.Equal(b, points[4]);
        Assert.True(Vector3.Distance(top, points[2]) < 1e-5f, $"top at {points[2]}");
        var rise = (points[2] - (a + b) / 2f).Length();
        // The quarter points lie off the line by two thirds of the middle's rise: in the first row
        // the rise is 2, so they stand about 1.33 from (1, 0, 0) and (3, 0, 0). In the vertical
        // row both values are 0.
        Assert.True(MathF.Abs((points[1] - (a * 3f + b) / 4f).Length() - rise / 1.5f) < 1e-5f);
        Assert.True(MathF.Abs((points[3] - (a + b * 3f) / 4f).Length() - rise / 1.5f) < 1e-5f);
    }
}
