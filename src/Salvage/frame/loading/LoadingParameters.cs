using Salvage.Platform;

namespace Implementations.Loading;

/// <summary>One catalogue scene of a loading set and what to do with it.</summary>
public class LoadingParameters
{
    protected AssetReference _assetReference;
    protected LoadSceneMode _loadSceneMode;
    protected bool _isActive;
    protected bool _isUnloadable;

    public LoadingParameters()
    {
    }

    public LoadingParameters(AssetReference assetReference, LoadSceneMode loadSceneMode = LoadSceneMode.Additive, bool isActive = false, bool isUnloadable = false)
    {
        _assetReference = assetReference;
        _loadSceneMode = loadSceneMode;
        _isActive = isActive;
        _isUnloadable = isUnloadable;
    }

    public AssetReference AssetReference => _assetReference;

    public LoadSceneMode LoadSceneMode => _loadSceneMode;

    /// <summary>Once loaded, the scene becomes the active one (new objects go there, its lighting applies).</summary>
    public bool IsActive => _isActive;

    /// <summary>When set, unloading the set leaves this scene loaded.</summary>
    public bool IsUnloadable => _isUnloadable;
}
