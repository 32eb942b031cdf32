/*
 * Runs the mesh and material handlers against a small skinned character. NewCharacter builds the
 * inactive holder with bones, unit and body; a test then adds attributes and a handler, activates
 * the holder, changes an attribute and checks the body. That order matters, because the handlers
 * must find their fields and attributes in place when they wake. The three materials are shared
 * fields, so slots can be compared by reference.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Salvage.Tests.Attributes;

/// <summary>Armor on a skinned body: the mesh handler swaps the body's parts, the material handler paints them.</summary>
public class SkinnedViewHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
    private readonly Material _skin = new(Color.White, "skin");
    private readonly Material _cloth = new(Color.Black, "cloth");
    private readonly Material _steel = new(Color.Gray, "steel");

    public void Dispose() => _host.Dispose();

    // character -> Hips -> Chest; a part hangs from the root bone (Hips) or from Chest
    private (HandledUnit Unit, SceneObject Holder, SkinnedMeshRenderer Body) NewCharacter()
    {
        // The holder starts inactive so that handlers attached later stay asleep until the test
        // calls SetActive(true).
        var holder = new SceneObject("character", null, active: false);
        var hips = new SceneObject("Hips", holder.Transform);
        new SceneObject("Chest", hips.Transform).Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var unit = holder.AddComponent<HandledUnit>();
        var body = holder.AddComponent<SkinnedMeshRenderer>();
        // The root bone is set by hand, since parts without a bone of their own are bound to it.
        body.RootBone = hips.Transform;
        body.SharedMesh = Body("");
        // There are two slots on purpose: the material test replaces index 1 and checks that index
        // 0 keeps its skin.
        body.Materials = new List<Material> { _skin, _cloth };
        return (unit, holder, body);
    }

    /// <summary>
    /// Makes one unit box for each name passed, in the same order, which is also the order in which
    /// the bones are later expected.
    /// </summary>
    private static Mesh Body(params string[] bones)
    {
        var mesh = new Mesh { Name = string.Join("+", bones) };
        foreach (var bone in bones)
            mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, Vector3.One) { Bone = bone });
        return mesh;
    }

    private static SkinnedMeshAttributeHandler AddMeshHandler(SceneObject holder, HandledUnit unit)
        => Authored.AddHandler<SkinnedMeshAttributeHandler>(holder, unit, ("_tag", new CharactersTag()));

    [Fact]
    public void TheBodyTakesLaterMeshesOnlyAndBindsTheirPartsToItsBones()
    {
        var (unit, holder, body) = NewCharacter();
        var original = body.SharedMesh;
        var light = Body("");
        var heavy = Body("", "Chest");
        unit.AddAttribute<CharactersTag, SkinnedRendererAttribute>(null, new SkinnedRendererAttribute(body));
        unit.AddAttribute<CharactersTag, MeshAttribute>(null, new MeshAttribute(light));
        AddMeshHandler(holder, unit);

        holder.SetActive(true);
        // The light mesh was already stored when the handler woke, and the body still keeps its
        // own mesh. Only a change after activation is applied.
        Assert.Same(original, body.SharedMesh);

        // Buying armor re-adds the mesh attribute: the stored one takes the new mesh over in place.
        unit.AddAttribute<CharactersTag, MeshAttribute>(null, new MeshAttribute(heavy));

        Assert.Same(heavy, body.SharedMesh);
        // The bones follow the parts: the first part resolves to the root bone Hips, and the
        // second is found by name further down the hierarchy.
        Assert.Equal(new[] { "Hips", "Chest" }, body.Bones.Select(b => b.SceneObject.Name));
    }

    [Fact]
    public void TheHandlerStopsOnDisableAndDoesNothingOnceTheBodyIsGone()
    {
        var (unit, holder, body) = NewCharacter();
        var mesh = new MeshAttribute();
        var first = Body("Chest");
        var second = Body("", "Chest");
        unit.AddAttribute<CharactersTag, SkinnedRendererAttribute>(null, new SkinnedRendererAttribute(body));
        unit.AddAttribute<CharactersTag, MeshAttribute>(null, mesh);
        var handler = AddMeshHandler(holder, unit);
        holder.SetActive(true);

        handler.Enabled = false;
        var original = body.SharedMesh;
        // The attribute itself takes the new mesh while the handler is disabled, but the body must
        // not follow.
        mesh.SetInstance(new MeshAttribute(first));
        Assert.Same(original, body.SharedMesh);

        // Re-enabled, it is subscribed once: the next change lands, and the one after it too.
        handler.Enabled = true;
        mesh.SetInstance(new MeshAttribute(second));
        Assert.Same(second, body.SharedMesh);

        EngineObject.Destroy(body);
        // Capture starts after the body is destroyed, so the log covers the mesh change that
        // follows.
        using var log = Log.Capture();
        // The attribute holds second at this point, so first is a real change and the handler has
        // something to react to. It must neither touch the destroyed body nor log an error.
        mesh.SetInstance(new MeshAttribute(first));
        Assert.Same(second, body.SharedMesh);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void APlainMeshHolderIsNotASkinnedBody()
    {
        var (unit, holder, body) = NewCharacter();
        var original = body.SharedMesh;
        var prop = holder.AddComponent<MeshRenderer>();
        var propMesh = prop.Mesh = Mesh.Box(Vector3.One);
        // No SkinnedRendererAttribute is added here. The body is known only as a RendererAttribute
        // and the prop only as a MeshHolderAttribute, and neither makes it a target for the
        // skinned mesh handler.
        var mesh = new MeshAttribute();
        unit.AddAttribute<CharactersTag, MeshHolderAttribute>(null, new MeshHolderAttribute(prop));
        unit.AddAttribute<CharactersTag, RendererAttribute>(null, new RendererAttribute(body));
        unit.AddAttribute<CharactersTag, MeshAttribute>(null, mesh);
        AddMeshHandler(holder, unit);
        holder.SetActive(true);

        mesh.SetInstance(new MeshAttribute(Body("", "Chest")));

        Assert.Same(original, body.SharedMesh);
        Assert.Same(propMesh, prop.Mesh);
    }

    [Fact]
    public void AMaterialHandlerPaintsASkinnedBodyNamedByItsSkinnedRendererAttribute()
    {
        var (unit, holder, body) = NewCharacter();
        var material = new MaterialAttribute();
        unit.AddAttribute<CharactersTag, SkinnedRendererAttribute>(null, new SkinnedRendererAttribute(body));
        unit.AddAttribute<CharactersTag, MaterialAttribute>(null, material);
        // Index 1 selects the second slot, so the materials go from skin and cloth to skin and
        // steel.
        Authored.AddHandler<MaterialAttributeHandler>(holder, unit, ("_tag", new CharactersTag()), ("_materialIndex", 1));
        holder.SetActive(true);

        // The change is made after activation, when the handler is listening.
        material.SetInstance(new MaterialAttribute(_steel));

        Assert.Equal(new[] { _skin, _steel }, body.Materials);
    }
}
