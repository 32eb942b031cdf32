/*
 * Checks that a renderer's material slots can be replaced, singly or as a whole list, without
 * touching another renderer or the materials themselves. Make builds a renderer with three box
 * parts on slots 0 to 2, and each test then edits the slots and reads them back through Materials,
 * SharedMaterials and GetMaterial.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class MaterialSlotTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    private static readonly Material Skin = new(Color.Parse("#E0B090"), "skin");
    private static readonly Material Shirt = new(Color.Blue, "shirt");
    private static readonly Material Boots = new(Color.Black, "boots");
    private static readonly Material Flash = new(Color.White, "flash") { EmissionColor = Color.White };

    /// <summary>
    /// The object stays inactive until mesh and materials are filled in, so the renderer is
    /// complete when it is first enabled.
    /// </summary>
    private static T Make<T>(string name) where T : Renderer, new()
    {
        var obj = new SceneObject(name, null, active: false);
        var renderer = obj.AddComponent<T>();
        renderer.Mesh = new Mesh();
        for (var slot = 0; slot < 3; slot++) renderer.Mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, Vector3.One, materialSlot: slot));
        renderer.Materials.Add(Skin);
        renderer.Materials.Add(Shirt);
        renderer.Materials.Add(Boots);
        obj.SetActive(true);
        return renderer;
    }

    // A hit flash copies the slot list, puts the flash into the listed slots and assigns the list back.
    [Fact]
    public void Assigning_a_changed_copy_of_the_slots_changes_only_those_slots_of_only_that_renderer()
    {
        var hit = Make<SkinnedMeshRenderer>("enemy");
        var other = Make<MeshRenderer>("other enemy");
        other.SharedMaterials = hit.SharedMaterials; // two enemies built from one template share the list

        // Both renderers were given the same list, so the edit goes into a new one; writing to the
        // shared list could recolour the other enemy too.
        var copy = new List<Material>(hit.SharedMaterials);
        copy[1] = Flash;
        hit.SharedMaterials = copy;

        Assert.Equal(new[] { Skin, Flash, Boots }, hit.Materials);
        Assert.Equal(new[] { Skin, Shirt, Boots }, other.Materials);
        // The flash replaces the reference in the slot; the shared shirt material keeps its own
        // colour.
        Assert.Equal(Color.Blue, Shirt.Color);
        Assert.Same(Flash, hit.GetMaterial(hit.Mesh.Parts[1].MaterialSlot));
    }

    [Fact]
    public void Setting_one_slot_leaves_the_others_and_grows_a_short_list_with_empty_slots()
    {
        var renderer = Make<MeshRenderer>("armor");

        renderer.SetMaterial(0, Flash);
        // Three slots grow to five: index 3 is filled with null and index 4 takes the boots.
        // GetMaterial turns that null into Material.Missing.
        renderer.SetMaterial(4, Boots);

        Assert.Equal(new[] { Flash, Shirt, Boots, null, Boots }, renderer.Materials);
        Assert.Same(Flash, renderer.SharedMaterial);
        Assert.Same(Material.Missing, renderer.GetMaterial(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetMaterial(-1, Flash));
    }
}
