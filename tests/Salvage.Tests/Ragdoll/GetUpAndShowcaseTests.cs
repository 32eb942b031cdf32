/*
 * Plays whole falls through the physics and checks the body at chosen moments. The first test
 * knocks down a humanoid built in code and follows it through lying, blending and walking again.
 * The second opens the showcase scene, lets its walker walk and fall, and waits until it lies
 * still. The steps of simulated time carry the meaning here: each check reads the state left by
 * the steps before it.
 */
using System.Numerics;
using Implementations.Ragdoll;
using Salvage.Platform;

namespace Salvage.Tests.Ragdoll;

public class GetUpAndShowcaseTests : RagdollFixture
{
    [Fact]
    public void A_recovered_body_blends_from_where_it_lies_to_the_walk_and_walks_on_from_there()
    {
        Floor();
        WalkCycle walk = null;
        RagdollGetUp getUp = null;
        var body = Humanoid(b =>
        {
            walk = b.Root.AddComponent<WalkCycle>();
            walk.Body = b;
            b.Ragdoll.animator = walk;
            b.Ragdoll.isRecoverable = true;
            b.Ragdoll.timeOut = 2f;
            getUp = b.Root.AddComponent<RagdollGetUp>();
            getUp.ragdoll = b.Ragdoll;
            getUp.blendTime = 0.5f;
        });
        StepSeconds(0.5f);
        body.Ragdoll.Hit(body.Chest.Position, Vector3.UnitZ, 150f, 0.6f).Forget();
        // Stops just short of the 2 second timeOut, so the body must still be limp and its hips
        // can be noted where they lie.
        StepSeconds(1.98f);
        Assert.True(body.Ragdoll.IsRagdoll);
        var lyingHips = body.Hips.Position;

        // Brings the time since the hit to 2.04 seconds, just past timeOut. The 0.5 second blend
        // has then barely begun, which is why the hips are still expected to be low.
        StepSeconds(0.06f);
        Assert.False(body.Ragdoll.IsRagdoll);
        Assert.True(walk.Enabled, "getting up hands the body back to its animation");
        Assert.True(getUp.IsBlending);
        // the root was brought under the fallen hips, and the blend starts from the lying pose
        Assert.True(Vector3.Distance(body.Root.Transform.Position with { Y = 0f }, lyingHips with { Y = 0f }) < 0.2f);
        Assert.True(body.Hips.Position.Y < 0.5f, "the blend starts from the lying pose");

        // Longer than the whole blendTime of 0.5 seconds, so the blend must be over.
        StepSeconds(0.6f);
        Assert.False(getUp.IsBlending);
        // standing again: the hips are at the walk's height above the root, upright, and the head above them
        var rootY = body.Root.Transform.Position.Y;
        Assert.InRange(body.Hips.Position.Y - rootY, HumanoidBody.HipsHeight - 0.05f, HumanoidBody.HipsHeight + 0.01f);
        Assert.True(Vector3.Dot(body.Hips.Up, Vector3.UnitY) > 0.99f);
        Assert.True(body.Head.Position.Y > body.Chest.Position.Y);
        var x = body.Root.Transform.Position;
        StepSeconds(1f);
        Assert.True(Vector3.Distance(x, body.Root.Transform.Position) > 1f, "it walks on");
    }
}

/// <summary>The showcase scene opened as the first scene, as `--scene scenes/Showcase` opens it.</summary>
public class ShowcaseTests
{
    [Fact]
    public void The_showcase_walker_walks_with_its_animator_then_falls_and_lies_on_the_floor()
    {
        using var log = Log.Capture();
        using var game = GameHarness.Open("scenes/Showcase");
        var host = game.Host;
        var walker = host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Walker");
        var director = walker.GetComponent<ShowcaseDirector>();
        var body = HumanoidBody.Of(walker);
        var start = walker.Transform.Position;

        host.Step(120);
        Assert.False(body.Ragdoll.IsRagdoll);
        Assert.True(walker.Transform.Position.X > start.X + 2f, "walking to the right");
        Assert.Equal("Walk", director.Animator.GetCurrentAnimatorStateInfo(0).Name);

        // By the end of these frames the walker must have been hit, since the wait below only
        // looks for slow bodies and would not tell a fallen one from one that never fell.
        host.Step(300);
        // contact order varies from run to run, so the fall may need a little longer to come to rest
        host.StepUntil(() => body.Bodies.All(b => b.Velocity.Length() < 0.05f), maxFrames: 480);
        Assert.Equal(1, director.Hits);
        Assert.True(body.Ragdoll.IsRagdoll);
        Assert.False(director.Animator.Enabled, "the ragdoll switches the animator off while the body is limp");
        // Up to 3 cm of sinking into the floor is allowed for the lowest point of the body.
        Assert.True(RagdollFixture.LowestPoint(body, out var bone) > RagdollFixture.FloorTop - 0.03f, $"{bone} is in the floor");
        Assert.True(body.Hips.Position.Y < 0.4f);
        Assert.All(body.Bodies, b => Assert.True(b.Velocity.Length() < 0.05f));
        Assert.Empty(log.Errors);
    }
}
