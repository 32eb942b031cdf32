/*
 * Loads the items config from the content library and makes item instances from it through the
 * same chain of resolver, instantiate provider and asset service. The constructor wires that chain
 * once per test; Definition then finds an item's data and Instantiate steps the headless host
 * until its instance is ready. One theory inspects the fresh object, another drops it onto a floor
 * and lets physics settle it, and a last test runs the content validator over the item documents.
 */
using System.Numerics;
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Items;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Attributes;
using Salvage.Tests.Content;

namespace Salvage.Tests.Economy;

/// <summary>The live objects of the shipped items, made from the real content through the asset service.</summary>
public class ItemInstanceContentTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);
    private readonly ContentLibrary _library = ContentLibrary.Open();
    private readonly ItemsManager _itemsManager;
    private readonly IObjectResolver _resolver;
    private readonly AssetsManager _assets = new();

    /// <summary>
    /// The errors are asserted before the config is used, because a failed load would otherwise
    /// surface only as a null from the cast. The manager is registered in the container that the
    /// provider resolves from, which is how a made instance comes to hold this very manager.
    /// </summary>
    public ItemInstanceContentTests()
    {
        AssetCatalog.Install(_host.Engine, _library);
        var errors = new ContentErrors();
        var config = _library.LoadAsset("configs/ItemsConfig", typeof(ItemsConfig), errors) as ItemsConfig;
        Assert.True(errors.Count == 0, errors.ToString());
        _itemsManager = new ItemsManager(config);
        var builder = new ContainerBuilder();
        builder.RegisterInstance(_itemsManager);
        _resolver = builder.Build();
        var provider = new CatalogInstantiateProvider();
        provider.Construct(_resolver);
        _assets.Construct(new AssetsService(new IAssetsProvider[] { provider }));
    }

    public void Dispose()
    {
        _resolver.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The rows are shared with the item content tests and carry a third value, so the theories
    /// here must accept a cell parameter although they discard it.
    /// </summary>
    public static TheoryData<string, string, int> Items => ItemContentTests.Items;

    private ItemData Definition(string id)
    {
        var data = _itemsManager.GetItemData(id) as ItemData;
        Assert.NotNull(data);
        return data;
    }

    /// <summary>
    /// The item's static contract attribute names the asset to request. The request completes only
    /// while frames run, so the host is stepped for up to 100 of them before the result is taken;
    /// GetResult then returns at once or rethrows the failure of the request.
    /// </summary>
    private ItemInstance Instantiate(ItemData data)
    {
        var contract = data.GetAttribute<StaticsTag, ItemInstanceContractAttribute>()?.Contract;
        Assert.NotNull(contract);
        var request = _assets.GetAsset<ItemInstance>(contract);
        Assert.True(_host.StepUntil(() => request.IsCompleted, 100), "the instance was not made within 100 frames");
        var instance = request.GetAwaiter().GetResult();
        Assert.NotNull(instance);
        return instance;
    }

    /// <summary>
    /// Reads a private field by its name, so renaming the field in ItemInstance breaks these tests
    /// at run time and not at compile time.
    /// </summary>
    private static T Field<T>(ItemInstance instance, string name) => (T)Authored.Get(instance, name);

    [Theory]
    [MemberData(nameof(Items))]
    public void Each_item_makes_its_own_model_with_the_parts_a_drop_needs(string id, string name, int cell)
    {
        _ = cell;
        var data = Definition(id);
        // Capturing starts before the instance is made, so errors logged while it is built and
        // enabled are seen too.
        using var log = Log.Capture();

        var instance = Instantiate(data);
        instance.Initialize(id, 1);

        // Material slots are checked when the renderer is enabled: a missing one is logged here.
        Assert.Empty(log.Errors);
        Assert.Equal(name, instance.SceneObject.Name);
        Assert.Equal(Layers.Item, instance.SceneObject.Layer);
        Assert.True(instance.SceneObject.ActiveInHierarchy);
        Assert.Same(_itemsManager, instance.ItemsManager);
        Assert.Same(data, instance.ItemsManager.GetItemData(instance.Id));

        // The model hangs under the visual child, so the spin and tilt of a trade turn it.
        var visual = Field<Transform>(instance, "_itemContainer");
        Assert.NotNull(visual);
        // The search starts at the visual child, so a renderer hanging elsewhere on the item would
        // not be found.
        var renderer = visual.SceneObject.GetComponentInChildren<MeshRenderer>();
        Assert.NotNull(renderer);
        Assert.True(renderer.Mesh.Parts.Count >= 2, $"{name} is a single primitive");
        Assert.True(renderer.CastsBlobShadow);

        // A fresh instance starts as a released one does: kinematic, pickup off.
        var body = Field<Rigidbody>(instance, "_rigidbody");
        var pickup = Field<Collider>(instance, "_collider");
        Assert.Same(instance.SceneObject, body.SceneObject);
        Assert.True(body.IsKinematic);
        Assert.False(pickup.Enabled);
        var colliders = new List<Collider>();
        instance.SceneObject.GetComponents(colliders);
        // Besides the pickup there must be an enabled solid collider on the root, since a trigger
        // alone would let the item fall through the floor.
        Assert.Contains(colliders, c => c != pickup && c.Enabled && !c.IsTrigger);

        Assert.True(Field<LayerMask>(instance, "_collisionMask").Contains(Layers.Wall));
        var ease = Field<AnimationCurve>(instance, "_ease");
        Assert.NotNull(ease);
        Assert.Equal((0f, 1f), (ease.Evaluate(0f), ease.Evaluate(1f)));
        Assert.True(ease.Evaluate(0.25f) < ease.Evaluate(0.75f));
        Assert.True(Field<float>(instance, "_fallTime") > 0f && Field<float>(instance, "_moveSpeed") > 0f && Field<float>(instance, "_rotationSpeed") > 0f);
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void Dropped_from_height_each_item_rests_on_the_floor_with_a_trigger_pickup(string id, string name, int cell)
    {
        _ = cell;
        var floor = new SceneObject("Floor") { Layer = Layers.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, which puts the floor's surface at y = 0.
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var instance = Instantiate(Definition(id));
        instance.Initialize(id, 1);
        instance.Transform.Position = new Vector3(0f, 3f, 0f);
        var target = new Vector3(2f, 0f, 1f);
        using var log = Log.Capture();

        instance.Drop(target);
        Assert.True(_host.StepUntil(() => !instance.IsDropping, 200), $"{name} never ended its drop");
        // The end of the drop is only the end of the scripted flight; the body is then dynamic and
        // needs this time to fall and come to rest.
        _host.StepMilliseconds(2000);

        var pickup = Field<Collider>(instance, "_collider");
        var body = Field<Rigidbody>(instance, "_rigidbody");
        Assert.True(pickup.Enabled && pickup.IsTrigger, $"{name}: pickup enabled {pickup.Enabled}, trigger {pickup.IsTrigger}");
        Assert.False(body.IsKinematic);
        Assert.True(instance.SceneObject.ActiveSelf);
        // The object's origin is the bottom of the item, so at rest it sits at the floor's height.
        var position = instance.Transform.Position;
        Assert.InRange(position.Y, -0.03f, 0.05f);
        var scatter = Field<Vector2>(instance, "_distance");
        var horizontal = Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(target.X, target.Z));
        // The limit is twice the largest scatter plus 0.3 of slack for sliding: a scatter of 0.5
        // would allow 1.3.
        Assert.InRange(horizontal, 0f, 2f * scatter.Y + 0.3f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_item_documents_and_their_templates_validate()
    {
        // The whole content root is validated, but only errors under the two item prefixes count,
        // so a mistake in other content does not fail this test.
        var errors = ContentValidator.ValidateAll(_library.Root)
            .Where(e => e.Key.StartsWith("items/", StringComparison.Ordinal) || e.Key.StartsWith("templates/items/", StringComparison.Ordinal))
            .ToList();

        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }
}
