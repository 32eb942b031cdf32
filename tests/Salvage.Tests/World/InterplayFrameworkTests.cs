/*
 * Tests the route from a trigger volume to a behaviour: InterplayTriggerProvider notices a
 * collider, filters it by layer, and its InterplayController passes the interplay object to the
 * behaviour registered for that object's class. Volume builds the receiving side with a Recording
 * behaviour, and Walker builds something to send through it. The tests move the walker by setting
 * its position, run fixed physics steps and compare the recorded calls.
 */
using System.Numerics;
using Implementations.Gameplay;
using Implementations.Interplay;
using Salvage.Platform;
using Salvage.Tests.Physics;

namespace Salvage.Tests.World;

public class InterplayFrameworkTests : PhysicsFixture
{
    /// <summary>
    /// Keeps calls in the order they arrive, so a test can check both their number and their
    /// sequence. The cast requires the reported object to be a component, whose name identifies it.
    /// </summary>
    private sealed class Recording : InterplayBehaviour
    {
        public readonly List<string> Calls = new();
        public override void Interplay(IInterplayObject interplayObject) => Calls.Add("interplay " + ((Component)interplayObject).Name);
        public override void Break(IInterplayObject interplayObject) => Calls.Add("break " + ((Component)interplayObject).Name);
    }

    private static (InterplayController controller, Recording behaviour) Volume(string name, Vector3 position, Type served, LayerMask mask)
    {
        var volume = Box(name, position, new Vector3(2, 2, 2), Layers.Trigger, trigger: true);
        var controllerObject = new SceneObject(name + " controller");
        var controller = controllerObject.AddComponent<InterplayController>();
        var behaviour = new Recording();
        // Registers the behaviour by writing into the controller's private dictionary through
        // reflection. Renaming that field or changing its type breaks every test here at run time,
        // not at compile time.
        var map = (Dictionary<Type, IInterplayBehaviour>)typeof(InterplayController)
            .GetField("_interplayBehaviours", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(controller)!;
        map[served] = behaviour;
        // Provider and controller sit on separate objects, joined only by the property set below.
        var provider = volume.AddComponent<InterplayTriggerProvider>();
        provider.InterplayController = controller;
        provider.LayerMask = mask;
        return (controller, behaviour);
    }

    /// <summary>A unit whose collider sits on a child, the way a body carries it.</summary>
    private static Transform Walker<T>(string name, Vector3 position, int layer) where T : Component, new()
    {
        var root = new SceneObject(name) { Layer = layer };
        // The component goes on the root and the collider on a child, so the provider has to
        // search upwards from what it touched.
        root.AddComponent<T>();
        root.Transform.Position = position;
        var child = new SceneObject(name + " capsule", root.Transform) { Layer = layer };
        child.AddComponent<SphereCollider>().Radius = 0.3f;
        // Kinematic, so only the positions set by the test move the walker.
        child.AddComponent<Rigidbody>().IsKinematic = true;
        return root.Transform;
    }

    /// <summary>
    /// A report needs both the layer in the mask and a behaviour for the walker's own class: the
    /// second row fails on the layer, and the third and fourth on the class, since a Player is not
    /// passed to the behaviour for Unit.
    /// </summary>
    public static TheoryData<bool, Type, int, bool> Cases => new()
    {
        // the walker is a player (else a plain unit), served class, walker layer, expected to interplay
        { false, typeof(Unit), Layers.Enemy, true },
        { false, typeof(Unit), Layers.Default, false },
        { true, typeof(Unit), Layers.Enemy, false },
        { false, typeof(Player), Layers.Enemy, false },
        { true, typeof(Player), Layers.Enemy, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_walker_is_reported_as_its_interplay_object_on_entering_and_leaving(bool isPlayer, Type served, int layer, bool expected)
    {
        var (_, behaviour) = Volume("zone", Vector3.Zero, served, LayerMask.FromLayer(Layers.Enemy));
        var walker = isPlayer
            ? Walker<Player>("walker", new Vector3(5, 0, 0), layer)
            : Walker<Unit>("walker", new Vector3(5, 0, 0), layer);
        // The walker starts outside and is stepped there first, so the move to the centre counts
        // as an entry.
        StepFixed(2);
        walker.Position = Vector3.Zero;
        StepFixed(2);
        walker.Position = new Vector3(5, 0, 0);
        StepFixed(2);
        // Exactly one entry and one leave are expected, so a repeated report during the two steps
        // inside would fail.
        Assert.Equal(expected ? new[] { "interplay walker", "break walker" } : Array.Empty<string>(), behaviour.Calls);
    }

    [Fact]
    public void Each_controller_hears_only_its_own_providers()
    {
        var (_, near) = Volume("near", Vector3.Zero, typeof(Unit), LayerMask.FromLayer(Layers.Enemy));
        var (_, far) = Volume("far", new Vector3(10, 0, 0), typeof(Unit), LayerMask.FromLayer(Layers.Enemy));
        // The walker starts midway between the volumes and enters only the near one. Both serve
        // the same class and layer, so only the link between provider and controller keeps the far
        // one silent.
        var walker = Walker<Unit>("walker", new Vector3(5, 0, 0), Layers.Enemy);
        StepFixed(2);
        walker.Position = Vector3.Zero;
        StepFixed(2);
        walker.Position = new Vector3(5, 0, 0);
        StepFixed(2);
        Assert.Equal(new[] { "interplay walker", "break walker" }, near.Calls);
        Assert.Empty(far.Calls);
    }

    [Fact]
    public void An_object_with_no_interplay_object_on_it_or_its_parents_starts_nothing()
    {
        // The mask accepts every layer, so the missing interplay object is the only thing left to
        // keep the behaviour silent.
        var (_, behaviour) = Volume("zone", Vector3.Zero, typeof(Unit), LayerMask.Everything);
        var stray = new SceneObject("stray") { Layer = Layers.Enemy };
        stray.AddComponent<SphereCollider>().Radius = 0.3f;
        stray.AddComponent<Rigidbody>().IsKinematic = true;
        stray.Transform.Position = new Vector3(5, 0, 0);
        StepFixed(2);
        stray.Transform.Position = Vector3.Zero;
        StepFixed(2);
        Assert.Empty(behaviour.Calls);
    }
}
