/*
 * Sets up a headless host, a small content library and the three providers behind one service and
 * manager, for tests that request assets. The constructor writes the content, installs the
 * catalogue into the host's engine, then gives the instantiating providers their resolver before
 * the service and manager are wired. Tests pass pending tasks to Await, which drives the host's
 * frames.
 */
using Implementations.Assets;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Content;

namespace Salvage.Tests.Assets;

/// <summary>A pooled component: hands itself back when released.</summary>
public sealed class PooledProbe : Component, IAssetInstance
{
    public int _damage = 1;
    public int Injections;

    /// <summary>
    /// Counts injections, so a test can tell a new instance (1) from one wrongly injected again on
    /// reuse (2).
    /// </summary>
    public void Construct(IObjectResolver objectResolver) => Injections++;

    public string AssetGUID { get; set; }

    public SceneObject AssetObject => SceneObject;

    public event Action<IAssetInstance> OnReleased;

    /// <summary>
    /// Only raises the event; pooling or destroying is up to the subscriber, and without one
    /// nothing happens.
    /// </summary>
    public void Release() => OnReleased?.Invoke(this);
}

public sealed class CrateProbe : Component
{
    public int Injections;

    public void Construct(IObjectResolver objectResolver) => Injections++;
}

/// <summary>A host with a content catalogue and the three providers behind a manager.</summary>
public sealed class AssetsFixture : IDisposable
{
    public readonly ContentFixture Content = new();
    public readonly HeadlessHost Host = HeadlessHost.WithTemporaryData(out _);
    public readonly IObjectResolver Resolver = new ContainerBuilder().Build();
    public readonly CatalogInstantiateProvider CatalogInstantiate = new();
    public readonly ObjectInstantiateProvider ObjectInstantiate = new();
    public readonly CatalogLoadProvider CatalogLoad = new();
    public readonly AssetsManager Manager = new();
    public AssetCatalog Catalog;

    public AssetsFixture()
    {
        Content
            .Write("templates/Bullet", """{ "components": [ { "$type": "PooledProbe", "_damage": 5 } ], "children": [ { "name": "Trail" } ] }""")
            .Write("templates/Crate", """{ "position": [0, 1, 0], "components": [ { "$type": "CrateProbe" } ] }""")
            .Write("templates/Broken", """{ "components": [ { "$type": "PooledProbe", "_damage": "lots" } ] }""")
            .Write("items/Coin", """{ "$type": "ItemDef", "_id": "coin" }""");
        Catalog = AssetCatalog.Install(Host.Engine, Content.Library);
        CatalogInstantiate.Construct(Resolver);
        ObjectInstantiate.Construct(Resolver);
        Service = new AssetsService(new IAssetsProvider[] { CatalogInstantiate, ObjectInstantiate, CatalogLoad });
        Manager.Construct(Service);
    }

    public AssetsService Service { get; }

    /// <summary>Steps frames until the task is done, then gives its result (or throws its error).</summary>
    public T Await<T>(Task<T> task)
    {
        // The cast selects the non-generic overload; without it the method would call itself
        // without end.
        Await((Task)task);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task)
    {
        Assert.True(Host.StepUntil(() => task.IsCompleted, 100), "the request did not finish within 100 frames");
        // Rethrows a failed task's own exception, unwrapped.
        task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Resolver.Dispose();
        Host.Dispose();
        Content.Dispose();
    }
}
