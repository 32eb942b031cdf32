/*
 * Checks when trigger volumes report colliders entering and leaving: by falling, by moved
 * transforms, by being disabled or destroyed, and from inside a callback. Most tests call Zone to
 * build a volume with a Recorder, add a body, run StepFixed, and compare the volume's whole call
 * list, so a missing, repeated or misordered event fails. Events are read only after stepping,
 * because the tests expect overlaps to be found by a fixed step. The last test uses ExitLog
 * instead, to compare the order of exits across several volumes.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Physics;

public class TriggerTests : PhysicsFixture
{
    /// <summary>
    /// Both fields are set only by Zone, so a test must call it before reading them. xUnit creates
    /// a new instance for each test case, so nothing carries over.
    /// </summary>
    private Recorder _zoneLog;
    private SceneObject _zone;

    /// <summary>
    /// A second call in the same test would replace both fields and lose track of the first volume.
    /// </summary>
    private void Zone(Vector3 position, Vector3 size)
    {
        _zone = Box("zone", position, size, Layers.Trigger, trigger: true);
        _zoneLog = _zone.AddComponent<Recorder>();
    }

    [Fact]
    public void A_body_falling_through_a_volume_raises_one_enter_then_one_exit_on_both_sides()
    {
        Floor();
        Zone(new Vector3(0, 4, 0), new Vector3(2, 2, 2));
        var ball = Ball("ball", new Vector3(0, 8, 0));
        var ballLog = ball.SceneObject.AddComponent<Recorder>();

        StepFixed(200);

        Assert.Equal(new[] { "enter ball", "exit ball" }, _zoneLog.Calls);
        // The volume spans y 3 to 5, so the ball of radius 0.5 is clear of it once its centre is
        // below 2.5, well before it meets the floor at 0.5. That fixes the exit ahead of the hit.
        Assert.Equal(new[] { "enter zone", "exit zone", "hit floor" }, ballLog.Calls);
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f); // the volume stopped nothing
    }

    [Fact]
    public void A_kinematic_body_carried_across_a_volume_by_its_transform_enters_and_leaves_once()
    {
        Zone(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        var mover = Ball("mover", new Vector3(0, 0, 0), kinematic: true);
        // Holds one entry per event together with the z at which it was first noticed. The loop
        // compares its length with the log's to detect a new call.
        var seen = new List<string>();
        for (var i = 0; i <= 100; i++)
        {
            mover.Transform.Position = new Vector3(0, 0, i * 0.1f);
            StepFixed(1);
            if (_zoneLog.Calls.Count > seen.Count) seen.Add($"{_zoneLog.Calls[^1]} at z={i * 0.1f:F1}");
        }

        Assert.Equal(new[] { "enter mover", "exit mover" }, _zoneLog.Calls);
        // the ball (radius 0.5) meets the volume (z 4..6) from z 3.5 to 6.5; overlaps are found at the
        // placement the step starts from, so the report comes up to one step (0.1 units here) later
        Assert.Matches(@"enter mover at z=3\.[6-7]", seen[0]);
        Assert.Matches(@"exit mover at z=6\.[6-7]", seen[1]);
    }

    [Fact]
    public void A_static_collider_moved_and_turned_in_one_frame_is_tested_at_its_whole_new_pose()
    {
        // a plank 6 long across x; the volume lies on the z axis beyond where the plank reaches when
        // only turned (z up to 3) or only moved (nowhere near): only both together reach it
        Zone(new Vector3(0, 0, 3.6f), new Vector3(1, 1, 1));
        var plank = Box("plank", Vector3.Zero, new Vector3(6, 0.2f, 0.2f));
        StepFixed(2);
        // Shows that the plank starts outside, so the later enter can only come from the new pose.
        Assert.Empty(_zoneLog.Calls);

        // Turned, the plank reaches 3 along z, and the move adds 0.5, giving 3.5. The volume
        // begins at 3.1, so the turn alone falls 0.1 short.
        plank.Transform.SetPositionAndRotation(new Vector3(0, 0, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        StepFixed(2);
        Assert.Equal(new[] { "enter plank" }, _zoneLog.Calls);

        plank.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        StepFixed(2);
        Assert.Equal(new[] { "enter plank", "exit plank" }, _zoneLog.Calls);
    }

    [Fact]
    public void A_body_asleep_inside_a_volume_stays_inside()
    {
        Floor();
        Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        // The ball starts inside the volume and comes to rest at 0.5, still inside, so no exit is
        // due at any point.
        var ball = Ball("ball", new Vector3(0, 1.5f, 0));

        StepFixed(400);

        // Checked first because the log proves nothing about sleeping bodies unless the ball
        // really is asleep.
        Assert.True(ball.IsSleeping);
        Assert.Equal(new[] { "enter ball" }, _zoneLog.Calls);
    }

    [Fact]
    public void Two_trigger_volumes_do_not_report_each_other()
    {
        Zone(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var probe = Ball("probe", new Vector3(0, 3, 0));
        // Changed before the first step, so the probe is a trigger for the whole simulation.
        probe.GetComponent<SphereCollider>().IsTrigger = true;

        StepFixed(60);

        // An empty log would also result if the probe had never reached the volume. Being below -3
        // proves that it crossed the whole span from 1 to -1.
        Assert.True(probe.Position.Y < -3, "the probe fell through the volume");
        Assert.Empty(_zoneLog.Calls);
    }

    /// <summary>
    /// These strings select the branch in the switch of the test below. "disable volume" has no
    /// case of its own and is handled by default.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable collider", "deactivate object", "destroy object", "disable volume" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Taking_a_collider_out_while_inside_raises_exit(string removal)
    {
        Zone(new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var body = Ball("body", new Vector3(0, 0, 0), kinematic: true);
        var bodyLog = body.SceneObject.AddComponent<Recorder>();
        StepFixed(2);
        Assert.Equal(new[] { "enter body" }, _zoneLog.Calls);

        switch (removal)
        {
            case "disable collider": body.GetComponent<SphereCollider>().Enabled = false; break;
            case "deactivate object": body.SceneObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(body.SceneObject); break;
            default: _zone.GetComponent<BoxCollider>().Enabled = false; break;
        }
        // One step is allowed for the exit to arrive, so the test accepts it whether it is raised
        // at the removal or during the step.
        StepFixed(1);

        Assert.Equal(new[] { "enter body", "exit body" }, _zoneLog.Calls);
        // the removed side hears of it only while its own components still run
        var bodyHears = removal is "disable collider" or "disable volume";
        Assert.Equal(bodyHears ? new[] { "enter zone", "exit zone" } : new[] { "enter zone" }, bodyLog.Calls);

        // Further steps must not report the ended pair again.
        StepFixed(5);
        Assert.Equal(2, _zoneLog.Calls.Count);
    }

    [Fact]
    public void A_collider_enabled_again_inside_enters_again()
    {
        Zone(new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var body = Ball("body", new Vector3(0, 0, 0), kinematic: true);
        var collider = body.GetComponent<SphereCollider>();
        StepFixed(2);
        // Stepping while the collider is off lets the exit be reported before it is enabled again.
        // The second enter shows that the old pair was dropped and not resumed.
        collider.Enabled = false;
        StepFixed(2);
        collider.Enabled = true;
        StepFixed(2);

        Assert.Equal(new[] { "enter body", "exit body", "enter body" }, _zoneLog.Calls);
    }

    [Fact]
    public void A_volume_ignores_layers_the_matrix_keeps_apart()
    {
        Salvage.Platform.Physics.IgnoreLayerCollision(Layers.Trigger, Layers.Item);
        Zone(new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        Ball("coin", new Vector3(0, 0, 0), layer: Layers.Item, kinematic: true);
        // The player is the control: it also overlaps the volume, so its enter shows the volume
        // works and only the item layer is kept out.
        Ball("player", new Vector3(1, 0, 0), layer: Layers.Player, kinematic: true);

        StepFixed(3);

        Assert.Equal(new[] { "enter player" }, _zoneLog.Calls);
    }

    [Fact]
    public void A_child_collider_moves_with_its_parent_body_and_is_reported_as_itself()
    {
        Zone(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        var root = new SceneObject("root", null, active: false);
        var body = root.AddComponent<Rigidbody>();
        // The root has a body but no collider, so the child's sphere is the only shape that can
        // meet the volume.
        body.IsKinematic = true;
        var hand = new SceneObject("hand", root.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 0, 2);
        hand.AddComponent<SphereCollider>().Radius = 0.25f;
        root.SetActive(true);
        var hand_collider = hand.GetComponent<SphereCollider>();
        Assert.Same(body, hand_collider.AttachedRigidbody);

        for (var i = 0; i < 20; i++)
        {
            // The hand is 2 ahead of the root with radius 0.25, so it reaches the volume's face at
            // z 4 once the root passes 1.75. The loop ends with the root at 1.9, so no exit
            // follows.
            root.Transform.Position = new Vector3(0, 0, i * 0.1f);
            StepFixed(1);
        }

        Assert.Equal(new[] { "enter hand" }, _zoneLog.Calls);
    }

    /// <summary>Writes the exits its volume hears into a list shared by several volumes.</summary>
    private sealed class ExitLog : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        /// <summary>
        /// Must be set before the first exit, since OnTriggerExit adds to it without a null check.
        /// </summary>
        public List<string> Exits;
        /// <summary>
        /// Left null, the volume only logs exits. When set, this collider is switched off from
        /// within the enter callback.
        /// </summary>
        public Collider DisableOnEnter;

        public void OnTriggerEnter(Collider other)
        {
            if (DisableOnEnter != null) DisableOnEnter.Enabled = false;
        }

        public void OnTriggerExit(Collider other) => Exits.Add(SceneObject.Name);
    }

    [Fact]
    public void Exits_raised_by_a_callback_go_out_in_collider_order_not_in_the_order_the_pairs_were_found()
    {
        var exits = new List<string>();
        var zones = new List<SceneObject>();
        foreach (var name in new[] { "z1", "z2", "z3" })
        {
            var zone = Box(name, Vector3.Zero, new Vector3(4, 4, 4), Layers.Trigger, trigger: true);
            zone.AddComponent<ExitLog>().Exits = exits;
            zones.Add(zone);
        }
        // All volumes are switched off before the body exists, so no pair forms until the loop
        // below enables them one at a time.
        foreach (var zone in zones) zone.GetComponent<BoxCollider>().Enabled = false;
        var body = Ball("body", Vector3.Zero, kinematic: true);
        // the body enters z3, then z1, then z2: the book of pairs holds them in that order
        foreach (var index in new[] { 2, 0, 1 })
        {
            zones[index].GetComponent<BoxCollider>().Enabled = true;
            StepFixed(2);
        }

        // a volume whose enter takes the body out: the body's other pairs end inside that callback
        var killer = Box("killer", Vector3.Zero, new Vector3(4, 4, 4), Layers.Trigger, trigger: true);
        var log = killer.AddComponent<ExitLog>();
        log.Exits = exits;
        log.DisableOnEnter = body.GetComponent<SphereCollider>();
        // In this single step the killer's enter disables the body's collider, which ends all four
        // pairs, including the one just begun.
        StepFixed(1);

        // The expected order is that in which the volumes were created. The order the pairs were
        // found would give z3, z1, z2, killer.
        Assert.Equal(new[] { "z1", "z2", "z3", "killer" }, exits);
    }
}
