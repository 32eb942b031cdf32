using Implementations.Assets;
using Implementations.Fundamentals;

namespace Implementations.Items;

/// <summary>
/// The catalogue contract an item's live object is made from, authored on the item's definition under
/// StaticsTag. The contract is shared: a copy points at the same contract object, so the asset service
/// counts every instance of the item against one contract.
/// </summary>
public class ItemInstanceContractAttribute : InstantiateContractAttribute<ItemInstance>
{
    public ItemInstanceContractAttribute()
    {
    }

    public ItemInstanceContractAttribute(CatalogInstantiateContract<ItemInstance> contract)
    {
        _contract = contract;
    }

    public override void SetInstance(IAttribute attribute)
    {
        if (attribute is ItemInstanceContractAttribute other)
            UpdateValue(other.Contract);
    }

    public override IAttribute CopyInstance()
    {
        var copy = new ItemInstanceContractAttribute();
        copy.SetInstance(this);
        return copy;
    }
}
