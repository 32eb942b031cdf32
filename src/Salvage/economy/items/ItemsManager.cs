using Implementations.Assets;
using Implementations.Fundamentals;
using Salvage.Platform.Container;

namespace Implementations.Items;

/// <summary>The item definitions by id, built once from the config.</summary>
public class ItemsManager : IInitializable
{
    private readonly ItemsConfig _itemsConfig;
    private readonly Dictionary<string, IData> _itemsDatas;

    public ItemsManager(ItemsConfig itemsConfig)
    {
        _itemsConfig = itemsConfig;
        _itemsDatas = new Dictionary<string, IData>(StringComparer.Ordinal);
        var datas = itemsConfig?.ItemsDatas;
        if (datas == null)
            return;
        for (var i = 0; i < datas.Count; i++)
        {
            // Definitions without an id cannot be asked for, so they are left out.
            var id = (datas[i] as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value;
            if (!string.IsNullOrEmpty(id))
                _itemsDatas.TryAdd(id, datas[i]);
        }
    }

    public void Initialize()
    {
    }

    public IData GetItemData(string id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        return _itemsDatas.TryGetValue(id, out var data) ? data : null;
    }

    /// <summary>The contract live instances of the item are made from, or null for an unknown item or one without.</summary>
    public CatalogInstantiateContract<ItemInstance> GetInstanceContract(string id)
        => (GetItemData(id) as IAttributable)?.GetAttribute<StaticsTag, ItemInstanceContractAttribute>()?.Contract;
}
