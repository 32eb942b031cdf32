/*
 * Checks the registry of live cameras, lights and renderers: what joins and leaves it as
 * components are enabled, disabled or destroyed, and which camera or light counts as the main one.
 * It also covers the fallback for missing materials and walks the registry as a renderer would, to
 * prove that a frame allocates nothing. The registry is reached statically, so each test gets its
 * own host, disposed afterwards.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class RenderRegistryTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    private static T Make<T>(string name, Transform parent = null) where T : Component, new()
        => new SceneObject(name, parent).AddComponent<T>();

    /// <summary>
    /// Mesh and materials are set while the object is inactive, because activation is when the
    /// renderer registers and its material slots are checked.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, Transform parent = null)
    {
        var obj = new SceneObject(name, parent, active: false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(Vector3.One);
        renderer.Materials.Add(new Material(Color.White));
        obj.SetActive(true);
        return renderer;
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one()
    {
        Assert.Null(Camera.Main);
        var first = Make<Camera>("first");
        var second = Make<Camera>("second");
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);

        first.Enabled = true; // back at the end of the queue
        Assert.Same(second, Camera.Main);

        // Deactivating the object takes its camera out of the queue just as disabling the
        // component does.
        second.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        // The second camera is still inactive, so none is left to take over.
        EngineObject.Destroy(first.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_main_light_follows_the_same_rule()
    {
        var sun = Make<Light>("sun");
        var lamp = Make<Light>("lamp");
        Assert.Same(sun, Light.Main);

        // Only the component is destroyed here, not its object, and that alone must take the light
        // out.
        EngineObject.Destroy(sun);
        Assert.Same(lamp, Light.Main);
    }

    [Fact]
    public void Renderers_leave_the_registry_when_disabled_deactivated_or_destroyed_and_come_back_when_enabled()
    {
        var root = new SceneObject("root");
        var a = MakeRenderer("a", root.Transform);
        var b = MakeRenderer("b");
        var c = MakeRenderer("c");
        var d = MakeRenderer("d");
        Assert.Equal(new[] { a, b, c, d }, RenderRegistry.Renderers);

        // each removal moves the last renderer into the hole; the moved one must still be removable
        root.SetActive(false);
        // From a, b, c, d, removing a moves d to the front (d, b, c), and removing c then leaves
        // d, b. Removal changes the order, so the lists are sorted by name before comparing.
        c.Enabled = false;
        Assert.Equal(new[] { d, b }.OrderBy(r => r.Name), RenderRegistry.Renderers.OrderBy(r => r.Name));
        // d now sits at index 0 instead of 3; removing it by its old index would fail or hit the
        // wrong renderer.
        EngineObject.Destroy(d.SceneObject);
        Assert.Equal(new[] { b }, RenderRegistry.Renderers);

        root.SetActive(true);
        c.Enabled = true;
        Assert.Equal(new[] { a, b, c }.OrderBy(r => r.Name), RenderRegistry.Renderers.OrderBy(r => r.Name));
    }

    [Fact]
    public void Shutting_the_engine_down_empties_the_registry()
    {
        Make<Camera>("camera");
        Make<Light>("light");
        MakeRenderer("box");

        _host.Engine.Shutdown();

        Assert.Empty(RenderRegistry.Cameras);
        Assert.Empty(RenderRegistry.Lights);
        Assert.Empty(RenderRegistry.Renderers);
    }

    [Fact]
    public void A_part_without_a_material_in_its_slot_is_logged_and_drawn_with_the_missing_material()
    {
        using var log = Log.Capture();
        var body = new Material(Color.Blue, "body");
        var mesh = new Mesh { Name = "Robot" };
        mesh.Parts.Add(new MeshPart(PrimitiveKind.Box, Vector3.One, materialSlot: 0));
        mesh.Parts.Add(new MeshPart(PrimitiveKind.Sphere, Vector3.One, materialSlot: 2));
        var obj = new SceneObject("robot", null, active: false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials.Add(body);
        // Slot 1 is empty, but no part uses it, so it causes no error. Only part 1, which asks for
        // slot 2 beyond the end of the list, is reported.
        renderer.Materials.Add(null);

        obj.SetActive(true);

        var error = Assert.Single(log.Errors);
        Assert.Contains("part 1 of mesh 'Robot' uses material slot 2", error);
        Assert.Contains("'robot'", error);
        Assert.Same(body, renderer.GetMaterial(0));
        // A null entry, an index past the end and a negative index all resolve to the missing
        // material, so callers need no null check.
        Assert.Same(Material.Missing, renderer.GetMaterial(1));
        Assert.Same(Material.Missing, renderer.GetMaterial(2));
        Assert.Same(Material.Missing, renderer.GetMaterial(-1));
        Assert.Contains(renderer, RenderRegistry.Renderers);
    }

    // What the desktop renderer does per frame on the engine side: walk the renderers, resolve
    // materials, turn parts into pieces, read the camera matrices.
    [Fact]
    public void Walking_the_registry_like_the_renderer_allocates_nothing()
    {
        // Walk reads Camera.Main without a null check, so a camera has to exist.
        Make<Camera>("camera");
        for (var i = 0; i < 100; i++)
        {
            var renderer = MakeRenderer("r" + i);
            renderer.Mesh.Parts.Add(new MeshPart(PrimitiveKind.Capsule, new Vector3(1f, 2f, 1f)));
        }
        // The results are added up and checked at the end, which shows that the walk really read
        // colours and matrices.
        var sum = 0f;
        void Walk()
        {
            Span<RenderPiece> pieces = stackalloc RenderPiece[RenderPieces.MaxPerPart];
            var viewProjection = Camera.Main.ViewProjectionMatrix;
            var renderers = RenderRegistry.Renderers;
            // The loops go by index because a foreach over a list typed as an interface can
            // allocate an enumerator.
            for (var r = 0; r < renderers.Count; r++)
            {
                var renderer = renderers[r];
                var meshToWorld = renderer.Transform.LocalToWorldMatrix;
                var parts = renderer.Mesh.Parts;
                for (var p = 0; p < parts.Count; p++)
                {
                    sum += renderer.GetMaterial(parts[p].MaterialSlot).Color.R;
                    var count = RenderPieces.Build(parts[p], meshToWorld, pieces);
                    for (var i = 0; i < count; i++) sum += (pieces[i].World * viewProjection).M44;
                }
            }
        }
        // A first walk outside the measurement takes any one-time allocations, such as values
        // cached on first use.
        Walk();

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 50; frame++) Walk();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(0f, sum);
    }
}
