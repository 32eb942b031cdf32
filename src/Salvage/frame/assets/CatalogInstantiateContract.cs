using Salvage.Platform;

namespace Implementations.Assets;

public abstract class CatalogInstantiateContract : CatalogContract
{
    protected Transform _assetContainer;

    /// <summary>Where instances go when the request names no container.</summary>
    public Transform AssetContainer
    {
        get => _assetContainer;
        set => _assetContainer = value;
    }

    public abstract bool IsPoolable();

    /// <summary>
    /// A contract of its own over the same template and container, with nothing made yet: revoking a
    /// contract gives back every instance made through it, so owners that share an authored contract
    /// each request through a copy.
    /// </summary>
    public CatalogInstantiateContract Copy()
    {
        var copy = (CatalogInstantiateContract)MemberwiseClone();
        copy.ReferencesCount = 0;
        return copy;
    }
}

/// <summary>Instantiates a catalogue template whose root carries a T; pooled when T is an asset instance.</summary>
public class CatalogInstantiateContract<T> : CatalogInstantiateContract, IAssetsContract<T> where T : class
{
    protected ComponentReference<T> _assetReference;

    public CatalogInstantiateContract()
    {
    }

    public CatalogInstantiateContract(ComponentReference<T> assetReference, Transform assetContainer = null)
    {
        _assetReference = assetReference;
        _assetContainer = assetContainer;
    }

    public override AssetReference AssetReference => _assetReference;

    public override bool IsPoolable() => typeof(IAssetInstance).IsAssignableFrom(typeof(T));
}
