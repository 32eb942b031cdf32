/*
 * Checks how an asset contract becomes an instance through the manager, the service and its
 * providers, and how release, pooling and revoking move the reference counts and catalogue holds.
 * Catalogue requests are tasks handed to the fixture's Await, which steps host frames until they
 * finish, while object contracts complete at once and are awaited directly. Counts live on the
 * contract object, so a test that follows a count keeps one contract in a variable. The installer
 * tests at the end build the service through a container instead and borrow the fixture for its
 * host and catalogue.
 */
using Implementations.Assets;
using Implementations.Frame;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Content;

namespace Salvage.Tests.Assets;

public sealed class AssetServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test class instance for each test, so pools, counts and catalogue holds
    /// start from nothing and no test depends on another.
    /// </summary>
    private readonly AssetsFixture _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Builds a new contract on every call, with its own reference count. PooledProbe implements
    /// IAssetInstance, and its instances go back to a pool on release.
    /// </summary>
    private static CatalogInstantiateContract<PooledProbe> Bullets() => new(new ComponentReference<PooledProbe>("templates/Bullet"));

    /// <summary>
    /// CrateProbe does not implement IAssetInstance, so these contracts serve the cases without a
    /// pool, where only a revoke takes the instances away.
    /// </summary>
    private static CatalogInstantiateContract<CrateProbe> Crates() => new(new ComponentReference<CrateProbe>("templates/Crate"));

    [Fact]
    public void A_released_poolable_instance_comes_back_under_the_new_container_and_the_count_stays_one()
    {
        var contract = Bullets();
        var first = new SceneObject("First").Transform;
        var second = new SceneObject("Second").Transform;
        var progress = new List<float>();

        // This request goes through the service and the later one through the manager; both must
        // reach the same pool for the instance to come back.
        var bullet = _assets.Await(_assets.Service.GetAsset<PooledProbe>(contract, first, progress.Add));
        Assert.Same(first, bullet.Transform.Parent);
        Assert.Equal("templates/Bullet", bullet.AssetGUID);
        // The template's 5 has to replace the field initializer's 1, which shows that the authored
        // data was applied.
        Assert.Equal(5, bullet._damage);
        Assert.NotEmpty(progress);

        bullet.Release();
        Assert.False(bullet.SceneObject.ActiveSelf);
        bullet.Release(); // already pooled: ignored
        // Two Release calls leave one entry. A second entry would let the same instance be handed
        // to two users.
        Assert.Equal(1, _assets.CatalogInstantiate.PooledCount("templates/Bullet"));

        var again = _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract, second));

        Assert.Same(bullet, again);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Same(second, again.Transform.Parent);
        // The count covers instances that exist, pooled or in use, so taking one out of the pool
        // leaves it at 1.
        Assert.Equal(1, contract.ReferencesCount);
        Assert.Equal(1, again.Injections); // reuse does not inject again
        Assert.Equal(0, _assets.CatalogInstantiate.PooledCount("templates/Bullet"));
        Assert.Equal(1, _assets.Catalog.InstanceCount);
    }

    [Fact]
    public void A_reserve_fills_the_pool_and_the_pool_hands_out_at_once_until_it_is_empty()
    {
        var contract = Bullets();
        _assets.Await(_assets.Manager.Reserve(contract, 3));
        Assert.Equal(3, _assets.CatalogInstantiate.PooledCount("templates/Bullet"));
        Assert.Equal(3, contract.ReferencesCount);
        _assets.Await(_assets.Manager.Reserve(contract, 2)); // already holds that many: nothing made
        // The number given to Reserve is a total to reach, not an amount to add: with 3 pooled,
        // asking for 2 leaves 3, not 5.
        Assert.Equal(3, contract.ReferencesCount);

        var container = new SceneObject("Gun").Transform;
        var taken = new List<PooledProbe>();
        // The loop ends only because TryGetPooled returns false on an empty pool instead of making
        // another instance.
        while (_assets.Manager.TryGetPooled<PooledProbe>(contract, container, out var bullet))
            taken.Add(bullet);

        // Distinct catches an instance handed out twice, which a plain count of 3 would miss.
        Assert.Equal(3, taken.Distinct().Count());
        Assert.All(taken, b => Assert.True(b.SceneObject.ActiveInHierarchy && b.Transform.Parent == container && b.Injections == 1));
        Assert.Equal(0, _assets.CatalogInstantiate.PooledCount("templates/Bullet"));
        // handed back, each is pooled again and is the next one taken
        taken[1].Release();
        Assert.True(_assets.Manager.TryGetPooled<PooledProbe>(contract, null, out var again));
        Assert.Same(taken[1], again);
        // a contract that does not pool hands nothing out this way
        Assert.False(_assets.Manager.TryGetPooled<CrateProbe>(Crates(), null, out _));
    }

    [Fact]
    public void Revoking_with_one_pooled_and_one_live_instance_destroys_the_pooled_now_and_the_live_on_release()
    {
        var contract = Bullets();
        var pooled = _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract));
        var live = _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract));
        Assert.NotSame(pooled, live);
        pooled.Release();

        // Revoking splits the two instances: the pooled one is destroyed now and the count drops
        // from 2 to 1, while the live one stays usable until its own release takes the count to 0.
        _assets.Manager.RevokeAsset(contract);

        // The variable keeps its reference after the object is destroyed, so the test asks Exists
        // rather than comparing with null.
        Assert.False(pooled.Exists());
        Assert.True(live.Exists());
        Assert.Equal(1, contract.ReferencesCount);

        live.Release();

        Assert.False(live.Exists());
        Assert.Equal(0, contract.ReferencesCount);
        Assert.Equal(0, _assets.CatalogInstantiate.PooledCount("templates/Bullet"));
        // The catalogue hold goes only with the last instance, so it is checked after the live one
        // is released.
        Assert.Equal(0, _assets.Catalog.HoldCount("templates/Bullet"));

        // the contract has left the queue: a new instance is pooled again on release
        var fresh = _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract));
        fresh.Release();
        Assert.True(fresh.Exists());
        Assert.Equal(1, _assets.CatalogInstantiate.PooledCount("templates/Bullet"));
    }

    [Fact]
    public void Revoking_a_non_poolable_contract_whose_objects_vanished_logs_a_leak_once_per_object()
    {
        using var log = Log.Capture();
        var contract = Crates();
        var crates = new[]
        {
            _assets.Await(_assets.Manager.GetAsset<CrateProbe>(contract)),
            _assets.Await(_assets.Manager.GetAsset<CrateProbe>(contract)),
        };
        Assert.Equal(2, contract.ReferencesCount);
        // Destroying the objects directly bypasses the manager, so the contract still counts 2
        // when the revoke begins.
        foreach (var crate in crates) EngineObject.Destroy(crate.SceneObject);

        _assets.Manager.RevokeAsset(contract);

        Assert.Equal(2, log.Count("Asset is Null. Memory leak."));
        // Vanished objects are still taken off the count, 2 down to 0, so the release of the asset
        // itself does not fail.
        Assert.Equal(0, log.Count("Release asset failed."));
        Assert.Equal(0, contract.ReferencesCount);

        _assets.Manager.RevokeAsset(contract); // the record is gone: nothing more to report
        Assert.Equal(2, log.Count("Asset is Null. Memory leak."));
    }

    [Fact]
    public void Revoking_a_non_poolable_contract_destroys_its_objects_and_releases_the_asset()
    {
        using var log = Log.Capture();
        var contract = Crates();
        var crate = _assets.Await(_assets.Manager.GetAsset<CrateProbe>(contract));
        // A second contract for the same template, this time asked for the whole SceneObject
        // instead of the component on its root.
        var whole = _assets.Await(_assets.Service.GetAsset<SceneObject>(Crates(), null, null));
        Assert.Equal(1, crate.Injections);
        Assert.NotNull(whole.GetComponent<CrateProbe>());
        // Holds are counted per key across contracts: one crate from each contract gives 2.
        Assert.Equal(2, _assets.Catalog.HoldCount("templates/Crate"));

        _assets.Manager.RevokeAsset(contract);

        Assert.False(crate.Exists());
        // A revoke reaches only instances made through the contract it is given, so the other
        // contract's crate survives.
        Assert.True(whole.Exists());
        Assert.Equal(0, contract.ReferencesCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Instances_still_counted_after_a_non_poolable_revoke_fail_the_release()
    {
        using var log = Log.Capture();
        var contract = Crates();
        contract.ReferencesCount = 1; // counted elsewhere, e.g. a stale authored count
        // The count goes from the preset 1 to 2. The revoke destroys the one crate it knows and
        // leaves 1, and a count above zero is what makes the release fail.
        var crate = _assets.Await(_assets.Manager.GetAsset<CrateProbe>(contract));
        // Taken before the revoke so that the later check measures the change, a drop of exactly
        // one hold.
        var holds = _assets.Catalog.HoldCount("templates/Crate");

        _assets.Manager.RevokeAsset(contract);

        Assert.False(crate.Exists());
        Assert.Equal(1, contract.ReferencesCount);
        Assert.Equal(1, log.Count("Release asset failed."));
        Assert.Equal(holds - 1, _assets.Catalog.HoldCount("templates/Crate")); // the instance went, the asset stays loaded
    }

    [Fact]
    public void Revoking_a_non_poolable_contract_that_never_made_anything_does_nothing()
    {
        using var log = Log.Capture();
        var contract = Crates();

        _assets.Manager.RevokeAsset(contract);

        // Checks all entries, not only errors: a contract without a record must not produce even a
        // harmless message.
        Assert.Empty(log.Entries);
        Assert.Equal(0, contract.ReferencesCount);
    }

    [Fact]
    public void A_second_load_of_an_asset_already_loaded_shares_it_without_loading_again()
    {
        // Two separate contracts with the same key, so any sharing must come from the asset and
        // not from the contract object.
        var first = new CatalogLoadContract<ItemDef>(new AssetReference<ItemDef>("items/Coin"));
        var second = new CatalogLoadContract<ItemDef>(new AssetReference<ItemDef>("items/Coin"));

        var coin = _assets.Await(_assets.Manager.GetAsset<ItemDef>(first));
        var shared = _assets.Await(_assets.Manager.GetAsset<ItemDef>(second));

        Assert.Equal("coin", coin.Id);
        Assert.Same(coin, shared);
        Assert.Same(coin, second.AssetObject);
        // One hold for two contracts: the second request took the object already loaded, so a
        // single revoke brings the hold to 0.
        Assert.Equal(1, _assets.Catalog.HoldCount("items/Coin"));

        _assets.Manager.RevokeAsset(first);

        Assert.Null(first.AssetObject);
        Assert.Equal(0, _assets.Catalog.HoldCount("items/Coin"));
    }

    [Fact]
    public void Two_requests_at_once_for_an_empty_pool_each_make_their_own_instance()
    {
        var contract = Bullets();

        // Both requests start before any frame is stepped, so neither can find an instance the
        // other has made.
        var a = _assets.Manager.GetAsset<PooledProbe>(contract);
        var b = _assets.Manager.GetAsset<PooledProbe>(contract);

        Assert.NotSame(_assets.Await(a), _assets.Await(b));
        Assert.Equal(2, contract.ReferencesCount);
    }

    private sealed class UnknownContract : IAssetsContract<PooledProbe> { }

    [Fact]
    public async Task A_contract_no_provider_serves_yields_null_and_revokes_nothing()
    {
        var request = _assets.Manager.GetAsset<PooledProbe>(new UnknownContract());

        // With no provider there is nothing to wait for: the task is complete without a frame
        // being stepped.
        Assert.True(request.IsCompletedSuccessfully);
        Assert.Null(await request);
        _assets.Manager.RevokeAsset(new UnknownContract());
        Assert.Null(_assets.Service.GetAssetsProvider(new UnknownContract()));
        Assert.Same(_assets.CatalogInstantiate, _assets.Service.GetAssetsProvider(Bullets()));
    }

    [Fact]
    public void A_contract_that_names_no_asset_fails_its_request_and_revokes_nothing()
    {
        var empty = new IAssetsContract[] { new CatalogInstantiateContract<PooledProbe>(), new CatalogLoadContract<ItemDef>(), new ObjectInstantiateContract<PooledProbe>() };

        foreach (var contract in empty)
        {
            // Asked for as object because the three contracts have different asset types.
            var request = _assets.Manager.GetAsset<object>(contract);
            // The error travels in the task rather than being thrown by the call, and is there
            // before any frame runs. GetBaseException unwraps the AggregateException around it.
            Assert.IsType<ArgumentException>(request.Exception!.GetBaseException());
            _assets.Manager.RevokeAsset(contract);
        }
    }

    [Fact]
    public void Two_providers_for_one_contract_class_are_refused()
    {
        // Providers are chosen by contract class, so a second one for the same class would make
        // the choice ambiguous; the constructor refuses it.
        Assert.Throws<ArgumentException>(() => new AssetsService(new IAssetsProvider[] { new CatalogLoadProvider(), new CatalogLoadProvider() }));
    }

    [Fact]
    public void A_catalogue_failure_reaches_the_awaiting_caller()
    {
        using var log = Log.Capture();
        var contract = new CatalogInstantiateContract<PooledProbe>(new ComponentReference<PooledProbe>("templates/Broken"));

        // Await rethrows the task's own exception, so the caller sees the ContentException itself
        // and not an AggregateException.
        var error = Assert.Throws<ContentException>(() => _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract)));

        Assert.Contains("templates/Broken: $.components[0]._damage: expected a whole number (int), found the text \"lots\"", error.Message);
        Assert.Single(log.Errors);
        // A failed request must leave no count behind, or a later revoke would wait for an
        // instance that was never made.
        Assert.Equal(0, contract.ReferencesCount);
    }

    [Fact]
    public async Task Object_contracts_copy_their_template_at_once_and_pool_by_the_templates_id()
    {
        var prototype = _assets.Content.Library.GetPrototype("templates/Bullet").GetComponent<PooledProbe>();
        var contract = new ObjectInstantiateContract<PooledProbe>(prototype);

        var request = _assets.Manager.GetAsset<PooledProbe>(contract);

        Assert.True(request.IsCompletedSuccessfully); // synchronous
        var copy = await request;
        Assert.NotSame(prototype, copy);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.False(prototype.SceneObject.ActiveInHierarchy);
        // An object contract has no catalogue key, so the prototype's instance id, as text,
        // identifies the pool.
        Assert.Equal(prototype.InstanceId.ToString(), copy.AssetGUID);
        // Changing the copy must not reach the template, or later copies would start with 99
        // instead of 5.
        copy._damage = 99;
        Assert.Equal(5, prototype._damage);
        Assert.Equal(1, copy.Injections);

        copy.Release();
        Assert.Same(copy, await _assets.Manager.GetAsset<PooledProbe>(contract));
        Assert.Equal(1, contract.ObjectsCount);

        _assets.Manager.RevokeAsset(contract); // in use: waits for the release
        copy.Release();
        Assert.False(copy.Exists());
        Assert.Equal(0, contract.ObjectsCount);
    }

    [Fact]
    public async Task Non_poolable_object_copies_are_destroyed_on_revoke_without_a_word()
    {
        using var log = Log.Capture();
        var prototype = _assets.Content.Library.GetPrototype("templates/Crate");
        var contract = new ObjectInstantiateContract<SceneObject>(prototype);
        var one = await _assets.Manager.GetAsset<SceneObject>(contract);
        var two = await _assets.Manager.GetAsset<SceneObject>(contract);
        // One copy disappears without the manager knowing; unlike with catalogue contracts, the
        // revoke logs no leak for it.
        EngineObject.Destroy(two);

        _assets.Manager.RevokeAsset(contract);

        Assert.False(one.Exists());
        Assert.Equal(2, contract.ObjectsCount); // object contracts count no destroyed copies down here
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task Contracts_are_authored_in_data_assets_with_checked_references()
    {
        _assets.Content
            .Write("configs/Guns", """
            { "$type": "GunsConfig",
              "_bullet": { "$type": "CatalogInstantiateContract<PooledProbe>", "_assetReference": { "$asset": "templates/Bullet" } },
              "_coin": { "$type": "CatalogLoadContract<ItemDef>", "_assetReference": { "$asset": "items/Coin" } },
              "_shell": { "$type": "ObjectInstantiateContract<PooledProbe>", "_assetObject": { "$asset": "templates/Bullet" } } }
            """)
            .Write("configs/Wrong", """
            { "$type": "GunsConfig",
              "_bullet": { "$type": "CatalogInstantiateContract<PooledProbe>", "_assetReference": { "$asset": "templates/Crate" } } }
            """);

        var config = _assets.Content.Library.LoadAsset<GunsConfig>("configs/Guns");
        // The validator covers the whole content root, and the fixture's templates/Broken is
        // invalid on purpose, so the results are narrowed to one key.
        var errors = ContentValidator.ValidateAll(_assets.Content.Root).Where(e => e.Key == "configs/Wrong").ToArray();

        Assert.True(config._bullet.IsPoolable());
        Assert.Equal("templates/Bullet", config._bullet.AssetReference.Key);
        Assert.Equal("items/Coin", config._coin.AssetReference.Key);
        // The reference names a template, but the field receives the PooledProbe on its root,
        // matching the contract's type argument.
        var template = Assert.IsType<PooledProbe>(config._shell.AssetObject);
        Assert.False(template.SceneObject.ActiveInHierarchy); // the template itself never runs
        var shell = await _assets.Manager.GetAsset<PooledProbe>(config._shell);
        Assert.Equal(5, shell._damage);
        Assert.True(shell.SceneObject.ActiveInHierarchy);
        var error = Assert.Single(errors);
        Assert.Equal("configs/Wrong: $._bullet._assetReference.$asset: template 'templates/Crate' has no PooledProbe on its root", error.ToString());
    }
}

/// <summary>
/// Fields use the non-generic contract classes; the "$type" in the data picks the generic one, and
/// with it the component a referenced template must have.
/// </summary>
public sealed class GunsConfig
{
    public CatalogInstantiateContract _bullet;
    public CatalogLoadContract _coin;
    public ObjectInstantiateContract _shell;
}

public sealed class AssetInstallerTests : IDisposable
{
    private readonly AssetsFixture _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void The_service_routes_to_the_authored_providers_which_are_injected_after_the_build()
    {
        var authored = new CatalogInstantiateProvider();
        var servicesInstaller = new AssetsServiceInstaller(new List<IAssetsProvider> { authored, new CatalogLoadProvider() });
        var builder = new ContainerBuilder();
        servicesInstaller.Install(builder);
        new AssetsManagerInstaller().Install(builder);
        using var resolver = builder.Build();
        var service = resolver.Resolve<IAssetsService>();
        var contract = new CatalogInstantiateContract<CrateProbe>(new ComponentReference<CrateProbe>("templates/Crate"));

        // The provider has no resolver until the installer is injected, so a request made after
        // the build but before that step fails.
        Assert.Throws<InvalidOperationException>(() => _assets.Await(service.GetAsset<CrateProbe>(contract, null, null)));
        // Injecting the installer passes the resolver on to the providers it was given, after
        // which the same contract works.
        resolver.Inject(servicesInstaller);
        var crate = _assets.Await(resolver.Resolve<AssetsManager>().GetAsset<CrateProbe>(contract));

        Assert.Equal(1, crate.Injections);
        // The service is registered under its interface only, hence the cast in the next check.
        Assert.False(resolver.TryResolve<AssetsService>(out _));
        Assert.Same(authored, ((AssetsService)service).GetAssetsProvider(contract));
        var registered = resolver.Resolve<IEnumerable<IAssetsProvider>>().ToArray();
        // The container's own three providers are separate from the two authored ones, and the
        // service routes to the authored.
        Assert.Equal(3, registered.Length);
        Assert.DoesNotContain(authored, registered);
    }
}
