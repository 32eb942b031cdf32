using Salvage.Platform;

namespace Implementations.Assets;

public abstract class CatalogLoadContract : CatalogContract
{
    protected object _assetObject;

    /// <summary>The loaded asset, set by the provider.</summary>
    public object AssetObject
    {
        get => _assetObject;
        set => _assetObject = value;
    }
}

/// <summary>Loads a catalogue asset of class T; loads are shared per asset key and never pooled.</summary>
public class CatalogLoadContract<T> : CatalogLoadContract, IAssetsContract<T> where T : class
{
    protected AssetReference<T> _assetReference;

    public CatalogLoadContract()
    {
    }

    public CatalogLoadContract(AssetReference<T> assetReference)
    {
        _assetReference = assetReference;
    }

    public override AssetReference AssetReference => _assetReference;
}
