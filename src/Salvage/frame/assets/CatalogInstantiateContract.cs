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
