using Salvage.Platform;

namespace Implementations.Assets;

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
