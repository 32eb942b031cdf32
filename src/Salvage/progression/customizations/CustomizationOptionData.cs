using Implementations.Assets;
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Customizations;

/// <summary>
/// One option of a slot: a definition asset that is filed as an attribute of its slot. Options are shared,
/// never copied: as an attribute it stands for itself and takes over nothing.
/// </summary>
public class CustomizationOptionData : AttributableAsset, IData, IAttribute
{
    // Never raised: an option has no value of its own to change.
    public event Action<IAttribute> OnChanged
    {
        add { }
        remove { }
    }

    [JsonIgnore] public string Id => GetAttribute<StaticsTag, IdAttribute>()?.Value;

    /// <summary>The contract of the object that shows this option in the world: its ObjectificationAttribute's; null without one.</summary>
    [JsonIgnore] public CatalogInstantiateContract ViewContract => GetAttribute<StaticsTag, ObjectificationAttribute>()?.Value;

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
    }

    public IAttribute CopyInstance()
    {
        return this;
    }
}
