/*
 * Compares two ways of getting a ready object tree. Setup writes the template to a temporary
 * folder, loads it as a prototype, and wires both routes to it: the asset manager with its pooling
 * provider, and the library copy followed by injection. Both benchmarks place the object under the
 * same container and share the same resolver, so the difference lies in reuse against
 * construction.
 */
using BenchmarkDotNet.Attributes;
using Implementations.Assets;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Bench;

/// <summary>
/// A 30-object template (a unit-sized tree with a component on every object): taking a released
/// instance back from the pool against building a new copy from its document and injecting it.
/// Each benchmark gives its object back (released to the pool, or destroyed) so the scene stays the same size.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AssetBenchmarks
{
    private HeadlessHost _host;
    private string _root;
    private IObjectResolver _resolver;
    private AssetsManager _manager;
    private ContentLibrary _library;
    private SceneObject _prototype;
    /// <summary>
    /// The same contract is passed on every call, so each request asks for the same prototype.
    /// </summary>
    private ObjectInstantiateContract<BenchUnit> _pooled;
    private Transform _container;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        // The template names its components by "$type", so the assembly holding those classes is
        // registered before the prototype is loaded.
        ContentTypes.RegisterAssembly(typeof(AssetBenchmarks).Assembly);
        _root = Path.Combine(Path.GetTempPath(), "salvage-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "templates", "Unit.json"), UnitTemplate());
        _host = HeadlessHost.WithTemporaryData(out _);
        _library = new ContentLibrary(_root);
        AssetCatalog.Install(_host.Engine, _library);
        _resolver = new ContainerBuilder().Build();
        var provider = new ObjectInstantiateProvider();
        provider.Construct(_resolver);
        _manager = new AssetsManager();
        _manager.Construct(new AssetsService(new IAssetsProvider[] { provider }));
        _prototype = _library.GetPrototype("templates/Unit");
        _pooled = new ObjectInstantiateContract<BenchUnit>(_prototype.GetComponent<BenchUnit>());
        _container = new SceneObject("Container").Transform;
        // Every object but the root carries a BenchPart, hence the added one. The check stops the
        // run if the template and the stated size drift apart.
        var count = _prototype.GetComponentsInChildren<BenchPart>(true).Count + 1;
        if (count != 30) throw new InvalidOperationException($"the template has {count} objects, not 30");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The resolver and host go first, then the template folder, which belongs to this class
        // and not to the host.
        _resolver.Dispose();
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>Root with a unit, three limbs of three segments, each segment with two attachments: 1 + 3 * 3 * 3 + 2 = 30.</summary>
    private static string UnitTemplate()
    {
        // With the $$ prefix, double braces insert a value and single braces stay literal JSON.
        // Empty children text yields an empty array.
        static string Part(string name, string children) =>
            $$"""{ "name": "{{name}}", "position": [0, 0.5, 0], "components": [ { "$type": "BenchPart", "_mass": 1.5, "_tint": [0.2, 0.4, 0.6, 1] } ], "children": [ {{children}} ] }""";
        var limbs = new List<string>();
        for (var limb = 0; limb < 3; limb++)
        {
            // A limb is just a group of segments, not an object: the root's direct children are
            // nine segments, the head and the muzzle.
            var segments = new List<string>();
            for (var segment = 0; segment < 3; segment++)
                segments.Add(Part($"Segment{limb}{segment}", Part("A", "") + ", " + Part("B", "")));
            limbs.Add(string.Join(", ", segments));
        }
        var extras = Part("Head", "") + ", " + Part("Muzzle", "");
        return $$"""
        { "name": "Unit", "components": [ { "$type": "BenchUnit", "_speed": 3.5, "_tags": { "alive": 1, "armed": 2 } } ],
          "children": [ {{string.Join(", ", limbs)}}, {{extras}} ] }
        """;
    }

    [Benchmark(Baseline = true)]
    public BenchUnit InstantiateFromPool()
    {
        // Release comes before the return, so the instance is back for the next call to take;
        // returning it keeps the work from being optimised away.
        var unit = _manager.GetAsset<BenchUnit>(_pooled, _container).Result;
        unit.Release();
        return unit;
    }

    [Benchmark]
    public SceneObject InstantiateNew()
    {
        var copy = _library.Copy(_prototype, _container);
        _resolver.InjectSceneObject(copy);
        EngineObject.Destroy(copy);
        return copy;
    }
}
