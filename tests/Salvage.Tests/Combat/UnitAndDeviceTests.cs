/*
 * Checks the life cycle of a Unit and the attributes that hold a device or the contract for making
 * one. The unit tests drive scene objects through release, disabling, enabling and destruction and
 * watch OnReleased and AssetObject. The device tests work on attributes directly: what counts as a
 * change, and what happens when a second attribute of the same class is added under one tag.
 * ProbeDevice is the concrete Device they use.
 */
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Salvage.Tests.Combat;

/// <summary>A device that only writes down which operation was called.</summary>
public sealed class ProbeDevice : Device
{
    /// <summary>
    /// The overrides have empty bodies, so putting a device in a slot has no effects of its own.
    /// </summary>
    public override void Use() { }

    public override void Refresh() { }

    public override void AlternativeUse() { }

    public override void Activate(IAttributable ownerAttributable) { }

    public override void Deactivate() { }
}

public class UnitAndDeviceTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A life starts when the object is enabled and ends with the first Release or disable; later
    /// ones in the same life are silent. The counts run 1 after two releases and a disable, 2 after
    /// the next life's release, 3 after a disable alone and 4 after one more release.
    /// </summary>
    [Fact]
    public void A_unit_reports_its_release_once_per_life_whether_released_or_disabled()
    {
        var obj = new SceneObject("Zombie");
        var unit = obj.AddComponent<Unit>();
        var released = new List<IAssetInstance>();
        unit.OnReleased += released.Add;

        unit.Release();
        unit.Release();
        obj.SetActive(false);
        Assert.Equal(new IAssetInstance[] { unit }, released);

        obj.SetActive(true);
        unit.Release();
        Assert.Equal(2, released.Count);

        // a disable after the release is silent; a disable on its own counts as the release of its life
        obj.SetActive(false);
        obj.SetActive(true);
        obj.SetActive(false);
        Assert.Equal(3, released.Count);
        obj.SetActive(true);
        unit.Release();
        Assert.Equal(4, released.Count);
    }

    [Fact]
    public void A_unit_finds_its_controller_on_an_inactive_child_and_loses_its_object_when_destroyed()
    {
        var obj = new SceneObject("Zombie", null, active: false);
        // The child is inactive itself, so it stays off when the parent is switched on, and the
        // unit must search inactive children too.
        var child = new SceneObject("Brain", obj.Transform, active: false);
        var controller = child.AddComponent<UnitController>();
        var unit = obj.AddComponent<Unit>();
        obj.SetActive(true);

        Assert.Same(controller, unit.CharacterController);
        Assert.Same(obj, unit.AssetObject);
        EngineObject.Destroy(obj);
        // The reference is checked after a frame has run, not straight after Destroy.
        _host.Step(1, TimeSpan.FromMilliseconds(10));
        Assert.Null(unit.AssetObject);
    }

    /// <summary>
    /// Setting the pistol twice is heard once. Each real change raises OnChanged before
    /// OnValueChanged, also when SetInstance brings the new device, and emptying the slot reports a
    /// null device, seen as a blank name.
    /// </summary>
    [Fact]
    public void The_active_device_notifies_only_when_it_changes()
    {
        var pistol = new SceneObject("Pistol").AddComponent<ProbeDevice>();
        var rifle = new SceneObject("Rifle").AddComponent<ProbeDevice>();
        var attribute = new DeviceAttribute();
        var heard = new List<string>();
        attribute.OnChanged += a => heard.Add("changed " + ((DeviceAttribute)a).Value?.SceneObject.Name);
        attribute.OnValueChanged += d => heard.Add("value " + d?.SceneObject.Name);

        attribute.SetValue(pistol);
        attribute.SetValue(pistol);
        var other = new DeviceAttribute();
        other.SetValue(rifle);
        attribute.SetInstance(other);
        attribute.SetInstance(new DeviceAttribute());

        Assert.Equal(new[] { "changed Pistol", "value Pistol", "changed Rifle", "value Rifle", "changed ", "value " }, heard);
        Assert.Null(attribute.Value);
        // The copy points to the same rifle, and emptying the first attribute has not touched the
        // one it took its state from.
        Assert.Same(rifle, ((DeviceAttribute)other.CopyInstance()).Value);
    }

    /// <summary>
    /// Adding a class already present under the tag keeps a single attribute, which takes the state
    /// of the newcomer. A copy is a new attribute but shares the contract object.
    /// </summary>
    [Fact]
    public void Device_attributes_are_one_per_tag_by_class()
    {
        var set = new AttributableContainer();
        set.AddAttribute<StaticsTag, DeviceInstanceContractAttribute>(null, new DeviceInstanceContractAttribute());
        var contract = new CatalogInstantiateContract<Device>();
        set.AddAttribute<StaticsTag, DeviceInstanceContractAttribute>(null, new DeviceInstanceContractAttribute(contract));
        set.AddAttribute<ParametersTag, DeviceAttribute>(null, new DeviceAttribute());
        set.AddAttribute<ParametersTag, DeviceAttribute>(null, new DeviceAttribute());

        Assert.Single(set.GetAttributes<StaticsTag, DeviceInstanceContractAttribute>());
        Assert.Single(set.GetAttributes<ParametersTag, DeviceAttribute>());
        // the second add took over the contract of the first
        var held = set.GetAttribute<StaticsTag, DeviceInstanceContractAttribute>();
        Assert.Same(contract, held.Contract);
        var copy = (DeviceInstanceContractAttribute)held.CopyInstance();
        Assert.NotSame(held, copy);
        Assert.Same(contract, copy.Contract);
    }
}
