using System.Numerics;
using Implementations.Assets;
using Implementations.Items;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// Live item instances that carry an amount from one point to another (items into a space or a factory,
/// products back to the player). A carried instance is on the default layer for its flight, which no
/// pickup volume hears, so the player's pickups never take it back; it gets its own layer again once it
/// has arrived or been handed back to the pool, so its next life as a drop is picked up as usual.
/// </summary>
internal static class ItemFlights
{
    private static readonly Dictionary<ItemInstance, int> _layers = new();
    private static readonly Action<IAssetInstance> _released = ReleasedHandler;

    /// <summary>An instance of the contract made under <paramref name="initPoint"/>, holding the amount, placed there without rotation and detached.</summary>
    public static async Task<ItemInstance> Launch(AssetsManager assetsManager, IAssetsContract contract, Transform initPoint, string id, int amount)
    {
        if (assetsManager == null || contract == null || !initPoint.Exists())
            return null;
        var instance = await assetsManager.GetAsset<ItemInstance>(contract, initPoint);
        if (!instance.Exists())
            return null;
        if (!_layers.ContainsKey(instance))
            _layers.Add(instance, instance.SceneObject.Layer);
        instance.SceneObject.Layer = Layers.Default;
        instance.OnReleased -= _released;
        instance.OnReleased += _released;
        instance.Initialize(id, amount);
        if (initPoint.Exists())
            instance.Transform.Position = initPoint.Position;
        instance.Transform.Rotation = Quaternion.Identity;
        instance.Transform.SetParent(null);
        return instance;
    }

    /// <summary>The instance has done its carrying: its layer back, then hidden (which hands it back to the pool).</summary>
    public static void Land(ItemInstance instance)
    {
        if (!instance.Exists())
            return;
        Restore(instance);
        instance.SceneObject.SetActive(false);
    }

    /// <summary>True while the instance is carrying for one of these flights.</summary>
    public static bool IsFlying(ItemInstance instance) => instance != null && _layers.ContainsKey(instance);

    private static void ReleasedHandler(IAssetInstance released)
    {
        if (released is ItemInstance instance)
            Restore(instance);
    }

    private static void Restore(ItemInstance instance)
    {
        instance.OnReleased -= _released;
        if (!_layers.Remove(instance, out var layer))
            return;
        if (instance.Exists())
            instance.SceneObject.Layer = layer;
    }
}
