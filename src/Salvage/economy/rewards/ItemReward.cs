using Newtonsoft.Json;
using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>An item. No handler grants it: it is shown, not received.</summary>
public class ItemReward : IReward
{
    [JsonProperty] private string _itemId;

    public ItemReward()
    {
    }

    public ItemReward(string itemId)
    {
        _itemId = itemId;
    }

    [JsonIgnore] public string ItemId => _itemId;

    public string GetText()
    {
        return _itemId;
    }
}
