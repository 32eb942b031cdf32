using System.Numerics;
using Salvage.Platform;
using static Salvage.Tests.Navigation.NavigationFixtures;

namespace Salvage.Tests.Physics;

/// <summary>
/// A 20 x 20 navigation floor and a trigger volume (x 9..11, z 9..11) that listens to the unit layers
/// only. Units are a capsule on their unit layer plus ragdoll bones on the ragdoll layer, as a live body is.
/// </summary>
public class TriggerLayerTests : PhysicsFixture
{
    private static readonly LayerMask UnitLayers = LayerMask.FromLayer(Layers.Player).With(Layers.Enemy);

    public TriggerLayerTests()
    {
        Host.Engine.AddSystem(new NavigationSystem(Open()));
        // a live body's bones follow the animation and do not push its own capsule
        Salvage.Platform.Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Enemy);
        Salvage.Platform.Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Player);
    }

    private Recorder Volume(Vector3 position, Transform parent = null, LayerMask? layers = null)
    {
        var obj = new SceneObject("range", parent, active: false) { Layer = Layers.Trigger };
        if (parent == null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        box.TriggerLayers = layers ?? UnitLayers;
        var log = obj.AddComponent<Recorder>();
        obj.SetActive(true);
        return log;
    }

    public enum Body { None, Kinematic, Dynamic }

    /// <summary>A unit: capsule on the unit layer, two kinematic bones on the ragdoll layer, a recorder.</summary>
    private static SceneObject Unit(string name, Vector3 position, int layer, Body body, bool agent = false)
    {
        var obj = new SceneObject(name, null, active: false) { Layer = layer };
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        if (body != Body.None)
        {
            var rigidbody = obj.AddComponent<Rigidbody>();
            rigidbody.IsKinematic = body == Body.Kinematic;
            rigidbody.UseGravity = false;
        }
        if (agent) obj.AddComponent<NavigationAgentComponent>();
        foreach (var (bone, y) in new[] { ("Hips", 0.95f), ("Chest", 1.3f) })
        {
            var part = new SceneObject(bone, obj.Transform) { Layer = Layers.Ragdoll };
            part.Transform.LocalPosition = new Vector3(0, y, 0);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.2f);
            part.AddComponent<Rigidbody>().IsKinematic = true;
        }
        obj.AddComponent<Recorder>();
        obj.SetActive(true);
        return obj;
    }

    public static TheoryData<string> Movers => new() { "navigation agent", "kinematic transform", "dynamic velocity", "static transform" };

    [Theory]
    [MemberData(nameof(Movers))]
    public void A_unit_crossing_the_volume_is_reported_once_on_entering_and_once_on_leaving(string mover)
    {
        var range = Volume(new Vector3(10, 1, 10));
        var body = mover switch { "kinematic transform" => Body.Kinematic, "dynamic velocity" => Body.Dynamic, _ => Body.None };
        var unit = Unit("enemy", new Vector3(4, 0, 10), Layers.Enemy, body, agent: mover == "navigation agent");
        if (mover == "navigation agent") Assert.True(unit.GetComponent<NavigationAgentComponent>().SetDestination(new Vector3(16, 0, 10)));
        if (mover == "dynamic velocity") unit.GetComponent<Rigidbody>().Velocity = new Vector3(3, 0, 0);

        for (var frame = 0; frame < 250 && unit.Transform.Position.X < 15.5f; frame++)
        {
            if (mover is "kinematic transform" or "static transform") unit.Transform.Position += new Vector3(0.05f, 0, 0);
            StepFixed(1);
        }

        Assert.True(unit.Transform.Position.X > 15f && MathF.Abs(unit.Transform.Position.Y) < 0.1f, $"the unit got to {unit.Transform.Position}");
        Assert.Equal(new[] { "enter enemy", "exit enemy" }, range.Calls);
        // the unit hears the volume as well
        Assert.Equal(new[] { "enter range", "exit range" }, unit.GetComponent<Recorder>().Calls);
    }

    [Fact]
    public void A_range_carried_by_a_walking_player_hears_the_standing_enemies_it_passes()
    {
        var player = Unit("player", new Vector3(2, 0, 10), Layers.Player, Body.None, agent: true);
        // the player's firing range listens to enemies only
        var range = Volume(new Vector3(0, 1, 0), player.Transform, LayerMask.FromLayer(Layers.Enemy));
        Unit("enemy", new Vector3(10, 0, 11), Layers.Enemy, Body.None);
        var item = new SceneObject("coin", null, active: false) { Layer = Layers.Item };
        item.Transform.Position = new Vector3(6, 0.5f, 10);
        item.AddComponent<SphereCollider>().Radius = 0.3f;
        item.SetActive(true);
        StepFixed(2);
        Assert.Empty(range.Calls);

        var agent = player.GetComponent<NavigationAgentComponent>();
        Assert.True(agent.SetDestination(new Vector3(18, 0, 10)));
        Assert.True(Host.StepUntil(() => agent.RemainingDistance < 0.05f, 60 * 10, TimeSpan.FromMilliseconds(20)));
        StepFixed(2);

        // the coin is on no unit layer; the player's own capsule and bones never count
        Assert.Equal(new[] { "enter enemy", "exit enemy" }, range.Calls);
    }
}
