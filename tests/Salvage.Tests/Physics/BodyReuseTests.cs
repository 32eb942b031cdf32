using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Physics;

/// <summary>
/// Bodies leave the world when their object is switched off and come back when it is switched on again
/// (pooled shots, ragdoll bones): what comes back must behave as new, whatever used the world's spare
/// body before, and the coming and going must cost no garbage once warm.
/// </summary>
public class BodyReuseTests : PhysicsFixture
{
    [Fact]
    public void A_pooled_trigger_shot_switched_off_and_on_again_hits_on_every_pass_and_allocates_nothing_once_warm()
    {
        var wall = Box("wall", new Vector3(0, 1, 0), new Vector3(0.2f, 2, 2));
        var shot = Ball("shot", new Vector3(-2, 1, 0), radius: 0.1f, kinematic: true);
        shot.UseGravity = false;
        shot.GetComponent<SphereCollider>().IsTrigger = true;
        var recorder = shot.SceneObject.AddComponent<Recorder>();

        long Pass()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            shot.SceneObject.SetActive(false);
            shot.Transform.Position = new Vector3(-2, 1, 0);
            shot.SceneObject.SetActive(true);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            for (var step = 0; step < 20; step++)
            {
                shot.Transform.Position += new Vector3(0.2f, 0, 0);
                StepFixed(1);
            }
            return allocated;
        }

        for (var warm = 0; warm < 3; warm++) Pass();
        recorder.Calls.Clear();
        var allocated = 0L;
        for (var pass = 0; pass < 5; pass++) allocated += Pass();

        Assert.Equal(5, recorder.Calls.Count(c => c == "enter wall"));
        Assert.Equal(0, allocated);
        Assert.True(wall.GetComponent<BoxCollider>().IsInWorld);
    }

    [Fact]
    public void A_body_taken_over_from_one_that_left_keeps_none_of_its_settings()
    {
        Floor();
        // a weightless, bouncy body with frozen motion leaves the world; its library body is kept
        var strange = Ball("strange", new Vector3(5, 3, 5));
        strange.UseGravity = false;
        strange.Restitution = 1f;
        strange.Friction = 0f;
        strange.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX;
        strange.Velocity = new Vector3(0, 0, 3);
        StepFixed(2);
        strange.SceneObject.SetActive(false);

        // a static collider made next takes that body over: what falls on it settles, it does not bounce
        var block = Box("block", new Vector3(0, 0.5f, 0), Vector3.One);
        var dropped = Ball("dropped", new Vector3(0, 3, 0));
        var highest = 0f;
        for (var step = 0; step < 150; step++)
        {
            StepFixed(1);
            if (step > 60) highest = MathF.Max(highest, dropped.Transform.Position.Y);
        }
        Assert.InRange(highest, 1.4f, 1.6f);
        Assert.True(block.GetComponent<BoxCollider>().IsInWorld);

        // and a body made on a kept one falls and rests as any new body
        dropped.SceneObject.SetActive(false);
        var plain = Ball("plain", new Vector3(3, 2, 0));
        StepFixed(100);
        Assert.InRange(plain.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(plain.Transform.Position.X, 2.95f, 3.05f);
    }
}
