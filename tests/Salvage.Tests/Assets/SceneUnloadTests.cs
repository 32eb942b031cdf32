using Implementations.Assets;
using Salvage.Platform;

namespace Salvage.Tests.Assets;

/// <summary>
/// Instances live where they were put, pooled or not, so a level's bullets die with the level. The
/// catalogue and the pools must come back to the same figures after every unload.
/// </summary>
public sealed class SceneUnloadTests : IDisposable
{
    private readonly AssetsFixture _assets = new();

    public void Dispose() => _assets.Dispose();

    public enum Fate
    {
        InUseWhenTheSceneUnloads,
        PooledWhenTheSceneUnloads,
        ReusedOutsideTheSceneBeforeItUnloads,
        PooledThenDestroyedWithoutAnUnload,
    }

    [Theory]
    // fate, pools and pooled after, catalogue instances after, contract count after, the instance still lives
    [InlineData(Fate.InUseWhenTheSceneUnloads, 0, 0, 0, 0, false)]
    [InlineData(Fate.PooledWhenTheSceneUnloads, 0, 0, 0, 0, false)]
    // the pool of a live instance stays, empty, for its release
    [InlineData(Fate.ReusedOutsideTheSceneBeforeItUnloads, 1, 0, 1, 1, true)]
    // the catalogue forgets that one at the next unload; the pool as soon as it reaches the head
    [InlineData(Fate.PooledThenDestroyedWithoutAnUnload, 1, 0, 1, 0, false)]
    public void Instances_destroyed_with_their_scene_leave_the_catalogue_and_the_pools(
        Fate fate, int poolsAfter, int pooledAfter, int instancesAfter, int countAfter, bool lives)
    {
        var scenes = _assets.Host.Engine.Scenes;
        var keep = new SceneObject("Player").Transform; // in the first scene, which stays
        var level = scenes.CreateScene("Level");
        scenes.SetActiveScene(level);
        var gun = new SceneObject("Gun").Transform;
        var contract = new CatalogInstantiateContract<PooledProbe>(new ComponentReference<PooledProbe>("templates/Bullet"), gun);

        var bullet = _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract));
        Assert.Same(gun, bullet.Transform.Parent);
        if (fate != Fate.InUseWhenTheSceneUnloads) bullet.Release();
        if (fate == Fate.ReusedOutsideTheSceneBeforeItUnloads)
            Assert.Same(bullet, _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract, keep)));

        if (fate == Fate.PooledThenDestroyedWithoutAnUnload)
        {
            EngineObject.Destroy(gun.SceneObject);
            // the dead one at the head of the pool is never handed out
            Assert.False(_assets.Manager.TryGetPooled(contract, keep, out PooledProbe _));
        }
        else
        {
            scenes.Unload(level);
        }

        Assert.Equal(lives, bullet.Exists());
        Assert.Equal(poolsAfter, _assets.CatalogInstantiate.PoolCount);
        Assert.Equal(pooledAfter, _assets.CatalogInstantiate.PooledCount("templates/Bullet"));
        Assert.Equal(instancesAfter, _assets.Catalog.InstanceCount);
        Assert.Equal(instancesAfter, _assets.Catalog.HoldCount("templates/Bullet"));
        Assert.Equal(countAfter, contract.ReferencesCount);

        // the next request gets a live instance, the same one only when it survived
        if (lives) bullet.Release();
        var next = _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract, keep));
        Assert.True(next.Exists());
        Assert.Equal(lives, ReferenceEquals(bullet, next));
        Assert.Same(keep, next.Transform.Parent);
    }

    [Fact]
    public void An_instance_still_being_made_while_a_scene_unloads_is_pooled_on_release()
    {
        var scenes = _assets.Host.Engine.Scenes;
        var level = scenes.CreateScene("Level");
        var contract = new CatalogInstantiateContract<PooledProbe>(new ComponentReference<PooledProbe>("templates/Bullet"), new SceneObject("Gun").Transform);
        var request = _assets.Manager.GetAsset<PooledProbe>(contract); // made on a later frame
        scenes.Unload(level); // drops the bullet's pool while it is still empty

        var bullet = _assets.Await(request);
        bullet.Release();

        Assert.True(bullet.Exists());
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(1, _assets.CatalogInstantiate.PooledCount("templates/Bullet"));
    }

    [Fact]
    public void A_revoke_waiting_on_an_instance_that_died_with_its_scene_completes()
    {
        var scenes = _assets.Host.Engine.Scenes;
        var level = scenes.CreateScene("Level");
        scenes.SetActiveScene(level);
        var contract = new CatalogInstantiateContract<PooledProbe>(new ComponentReference<PooledProbe>("templates/Bullet"), new SceneObject("Gun").Transform);
        _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract));
        _assets.Manager.RevokeAsset(contract); // the bullet is in use: the revoke waits for it

        scenes.Unload(level);

        Assert.Equal(0, contract.ReferencesCount);
        // the contract left the queue: a new instance is pooled on release, not destroyed
        var fresh = _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract, new SceneObject("Player").Transform));
        fresh.Release();
        Assert.True(fresh.Exists());
        Assert.Equal(1, _assets.CatalogInstantiate.PooledCount("templates/Bullet"));
    }

    [Fact]
    public void Object_copies_pooled_in_an_unloaded_scene_leave_the_pool()
    {
        var scenes = _assets.Host.Engine.Scenes;
        var template = _assets.Content.Library.GetPrototype("templates/Bullet").GetComponent<PooledProbe>();
        var level = scenes.CreateScene("Level");
        scenes.SetActiveScene(level);
        var contract = new ObjectInstantiateContract<PooledProbe>(template, new SceneObject("Gun").Transform);
        var copy = _assets.Await(_assets.Manager.GetAsset<PooledProbe>(contract));
        copy.Release();
        Assert.Equal(1, _assets.ObjectInstantiate.PooledTotal);

        scenes.Unload(level);

        Assert.Equal(0, _assets.ObjectInstantiate.PooledTotal);
        Assert.Equal(0, _assets.ObjectInstantiate.PoolCount);
        Assert.Equal(0, contract.ObjectsCount);
        _assets.Service.CountPools(out _, out var pooled);
        Assert.Equal(0, pooled);
    }
}
