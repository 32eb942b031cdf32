using System.Numerics;
using Implementations.Ragdoll;
using Salvage.Platform;
using Xunit.Abstractions;

namespace Salvage.Tests.Ragdoll;

public class RagdollSettleTests : RagdollFixture
{
    private readonly ITestOutputHelper _output;

    public RagdollSettleTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Diagnostic()
    {
        Floor();
        var body = Humanoid();
        StepSeconds(0.2f);
        body.Ragdoll.Hit(body.Root.Transform.Position, new Vector3(1, 0, 0), 300f, 2f).Forget();
        for (var i = 0; i < 10; i++)
        {
            StepSeconds(0.5f);
            var low = LowestPoint(body, out var name);
            var maxV = body.Bodies.Max(b => b.Velocity.Length());
            _output.WriteLine($"t={0.5f * (i + 1):F1} low={low:F3} ({name}) maxV={maxV:F3} hips={body.Hips.Position} sleeping={body.Bodies.Count(b => b.IsSleeping)}");
        }
        foreach (var t in body.Bones)
        {
            var joint = t.GetComponent<PhysicsJoint>();
            if (joint == null) continue;
            var parentAnchor = joint.ConnectedBody.Transform;
            _output.WriteLine($"{t.Name} built={joint.IsBuilt} pivot-gap={Vector3.Distance(t.Position, parentAnchor.TransformPoint(t.LocalPosition)):F3} swing={(joint as CharacterJoint)?.SwingAngle:F1} hinge={(joint as Salvage.Platform.HingeJoint)?.Angle:F1}");
        }
    }
}
