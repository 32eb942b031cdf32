/*
 * Covers two small pieces: tutorial steps that switch handlers on or off, and the floor and wall
 * material attributes. The steps act on the handlers listed in them when activated, and their own
 * deactivation undoes nothing. The attributes are stored under one tag and told apart by their
 * type, not by the material they hold.
 */
using Implementations.Customizations;
using Implementations.Fundamentals;
using Implementations.Tutorials;
using Salvage.Platform;

namespace Salvage.Tests.Progression;

public sealed class HandlerStepAndSurfaceMaterialTests
{
    /// <summary>
    /// Adds nothing of its own; it only gives the tests a concrete handler to attach.
    /// </summary>
    private sealed class ProbeHandler : AbstractHandler
    {
    }

    [Fact]
    public void Handler_steps_switch_every_listed_handler_when_they_start_and_leave_them_so()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var owner = new SceneObject("Player");
        var shooting = owner.AddComponent<ProbeHandler>();
        var moving = owner.AddComponent<ProbeHandler>();
        var gone = new SceneObject("Gone").AddComponent<ProbeHandler>();
        // The destroyed handler stays in both lists. In the first it stands between two live ones,
        // so moving is switched off only if the step gets past it.
        EngineObject.Destroy(gone.SceneObject);
        var off = new TutorialStepDeactivateHandlers { AbstractHandlers = new List<AbstractHandler> { shooting, gone, moving } };
        var on = new TutorialStepActivateHandlers { AbstractHandlers = new List<AbstractHandler> { shooting, gone } };

        off.Activate();
        Assert.Equal((false, false), (shooting.IsActive, moving.IsActive));
        off.Deactivate(); // the step ending changes nothing
        Assert.Equal((false, false), (shooting.IsActive, moving.IsActive));

        on.Activate();
        on.Deactivate();
        // Only shooting is in the second list, so moving stays off from the first step.
        Assert.Equal((true, false), (shooting.IsActive, moving.IsActive));
        Assert.True(shooting.Enabled);
    }

    [Fact]
    public void Floor_and_wall_materials_are_kinds_of_their_own_under_one_tag()
    {
        var floorMaterial = new Material(Color.White, "Planks");
        var shelter = new CustomizationData();
        shelter.AddAttribute<StaticsTag, FloorMaterialAttribute>(null, new FloorMaterialAttribute(floorMaterial));
        shelter.AddAttribute<StaticsTag, WallMaterialAttribute>(null, new WallMaterialAttribute(new Material(Color.Black, "Bricks")));

        Assert.Equal("Planks", shelter.GetAttribute<StaticsTag, FloorMaterialAttribute>().Value.Name);
        Assert.Equal("Bricks", shelter.GetAttribute<StaticsTag, WallMaterialAttribute>().Value.Name);
        // Equal although one has no material and the other has Planks: the value plays no part in
        // equality.
        Assert.Equal(new FloorMaterialAttribute(), new FloorMaterialAttribute(floorMaterial));
        Assert.NotEqual<IAttribute>(new FloorMaterialAttribute(), new WallMaterialAttribute());
        var copy = Assert.IsType<FloorMaterialAttribute>(shelter.GetAttribute<StaticsTag, FloorMaterialAttribute>().CopyInstance());
        // The copy is a new attribute of the same type that shares the material object.
        Assert.Same(floorMaterial, copy.Value);
    }
}
