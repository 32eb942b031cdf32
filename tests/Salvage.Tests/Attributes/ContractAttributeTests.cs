/*
 * Checks how attributes that wrap a contract share it, copy it and report changes, and when an
 * asset instance raises its release event. CrateContractAttribute derives from the generic
 * contract base and supplies the set and copy steps, while ObjectificationAttribute is used as it
 * comes. xUnit builds a new instance of the class for every test, so each test gets its own
 * HeadlessHost and Dispose ends it afterwards.
 */
using Implementations.Assets;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Salvage.Tests.Attributes;

public class ContractAttributeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    public sealed class Crate : SceneObjectInstance
    {
    }

    // A contract attribute as the item and device Parts derive them.
    public sealed class CrateContractAttribute : InstantiateContractAttribute<Crate>
    {
        public CrateContractAttribute()
        {
        }

        public CrateContractAttribute(CatalogInstantiateContract<Crate> contract) => _contract = contract;

        public override void SetInstance(IAttribute attribute)
        {
            // The pattern is false for null and for other attribute classes, so those leave the
            // contract as it was.
            if (attribute is CrateContractAttribute other)
                UpdateValue(other.Contract);
        }

        public override IAttribute CopyInstance()
        {
            // The copy starts without a contract and takes it through SetInstance, so both
            // attributes then point at one contract object.
            var copy = new CrateContractAttribute();
            copy.SetInstance(this);
            return copy;
        }
    }

    [Fact]
    public void ContractAttributesShareTheContractAndCompareByIdentity()
    {
        var contract = new CatalogInstantiateContract<Crate>(new ComponentReference<Crate>("templates/Crate"));
        var attribute = new CrateContractAttribute(contract);
        var changes = 0;
        attribute.OnChanged += _ => changes++;

        var copy = (CrateContractAttribute)attribute.CopyInstance();
        attribute.UpdateInstance(new CrateContractAttribute(contract));
        attribute.UpdateInstance(new CrateContractAttribute(null));

        Assert.Same(contract, copy.Contract);
        // The two hold the same contract yet are unequal, unlike the ObjectificationAttribute copy
        // in the next test, which equals its source.
        Assert.NotEqual<IAttribute>(attribute, copy);
        Assert.Equal(1, changes);
        Assert.Null(attribute.Contract);
    }

    [Fact]
    public void ObjectificationTakesOverAnotherContractObjectOnly()
    {
        // Both contracts name the same template, so a comparison by path would ignore the second
        // one and leave the list empty.
        var first = new CatalogInstantiateContract<Crate>(new ComponentReference<Crate>("templates/Crate"));
        var second = new CatalogInstantiateContract<Crate>(new ComponentReference<Crate>("templates/Crate"));
        var attribute = new ObjectificationAttribute(first);
        var values = new List<CatalogInstantiateContract>();
        attribute.OnValueChanged += values.Add;

        attribute.SetInstance(new ObjectificationAttribute(first));
        attribute.SetInstance(new ObjectificationAttribute(second));
        var copy = (ObjectificationAttribute)attribute.CopyInstance();

        Assert.Equal(new CatalogInstantiateContract[] { second }, values);
        Assert.Same(second, copy.Value);
        Assert.Equal(attribute, copy);
    }

    [Fact]
    public void ReleaseRaisesTheEventOnlyForSubscribers()
    {
        var crate = new SceneObject("crate").AddComponent<Crate>();
        // Releasing with no subscriber must not throw.
        crate.Release();
        IAssetInstance released = null;
        crate.OnReleased += instance => released = instance;

        crate.Release();

        Assert.Same(crate, released);
        Assert.Same(crate.SceneObject, crate.AssetObject);
        Assert.True(crate.SceneObject.ActiveSelf);
    }
}
