using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>Marker of every request handed to the asset service.</summary>
public interface IAssetsContract
{
}

/// <summary>A request that yields a T.</summary>
public interface IAssetsContract<T> : IAssetsContract
{
}

/// <summary>A request through a catalogue reference; counts the instances it has made.</summary>
public abstract class CatalogContract : IAssetsContract
{
    protected int _referencesCount;

    public int ReferencesCount
    {
        get => _referencesCount;
        set => _referencesCount = value < 0 ? 0 : value;
    }

    public abstract AssetReference AssetReference { get; }
}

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

/// <summary>A request that copies a template object held directly; counts the copies it has made.</summary>
public abstract class ObjectInstantiateContract : IAssetsContract
{
    protected Transform _assetContainer;
    protected int _objectsCount;

    public Transform AssetContainer
    {
        get => _assetContainer;
        set => _assetContainer = value;
    }

    public int ObjectsCount
    {
        get => _objectsCount;
        set => _objectsCount = value < 0 ? 0 : value;
    }

    public abstract EngineObject AssetObject { get; }

    public abstract bool IsPoolable();
}

/// <summary>Copies a template of class T (a scene object or a component of one); pooled when T is an asset instance.</summary>
public class ObjectInstantiateContract<T> : ObjectInstantiateContract, IAssetsContract<T> where T : EngineObject
{
    protected T _assetObject;

    public ObjectInstantiateContract()
    {
    }

    public ObjectInstantiateContract(T assetObject, Transform assetContainer = null)
    {
        _assetObject = assetObject;
        _assetContainer = assetContainer;
    }

    public override EngineObject AssetObject => _assetObject;

    public override bool IsPoolable() => typeof(IAssetInstance).IsAssignableFrom(typeof(T));
}
