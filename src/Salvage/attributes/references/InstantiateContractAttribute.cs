using Implementations.Assets;

namespace Implementations.Fundamentals;

/// <summary>
/// Base of the attributes that carry the catalogue contract a definition is instantiated with (an item's
/// world object, a device). The contract object is shared, never copied; two of these attributes are equal
/// only when they are the same object. Derived classes take over contracts of their own class only.
/// </summary>
public abstract class InstantiateContractAttribute<T> : IAttribute where T : class
{
    // Authored on the definition.
    protected CatalogInstantiateContract<T> _contract;

    public event Action<IAttribute> OnChanged;

    public CatalogInstantiateContract<T> Contract => _contract;

    public IAttribute GetInstance()
    {
        return this;
    }

    public void UpdateInstance(IAttribute attribute)
    {
        SetInstance(attribute);
    }

    public abstract void SetInstance(IAttribute attribute);

    public abstract IAttribute CopyInstance();

    protected void UpdateValue(CatalogInstantiateContract<T> contract)
    {
        if (ReferenceEquals(contract, _contract))
            return;
        _contract = contract;
        OnChanged?.Invoke(this);
    }
}
