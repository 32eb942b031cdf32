using Salvage.Platform;

namespace Implementations.Assets;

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
