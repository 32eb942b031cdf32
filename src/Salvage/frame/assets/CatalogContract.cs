using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>A request through a catalogue reference; counts the instances it has made.</summary>
public abstract class CatalogContract : IAssetsContract, IAuthoredValues
{
    protected int _referencesCount;

    public int ReferencesCount
    {
        get => _referencesCount;
        set => _referencesCount = value < 0 ? 0 : value;
    }

    public abstract AssetReference AssetReference { get; }

    /// <summary>Every contract is asked for its asset, so an authored one that names none is refused when content loads.</summary>
    public void CheckAuthored(AuthoredValuesCheck check)
    {
        if (AssetReference?.IsSet != true) check.Reject("_assetReference", "names no asset; write {\"$asset\": \"KEY\"}");
    }
}
