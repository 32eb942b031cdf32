using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Customizations
{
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
}
