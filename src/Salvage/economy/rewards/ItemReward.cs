using System.ComponentModel;
using Newtonsoft.Json;
using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>
/// A stack of an item, put into the player's base inventory by <see cref="ItemRewardHandler"/>. The amount
/// is 1 unless authored; it is written only when it is not 1, so a reward of one item keeps its short form.
/// </summary>
public class ItemReward : IReward
{
    public const int DefaultAmount = 1;

    [JsonProperty] private string _itemId;

    [JsonProperty(DefaultValueHandling = DefaultValueHandling.IgnoreAndPopulate), DefaultValue(DefaultAmount)]
    private int _amount = DefaultAmount;

    public ItemReward()
    {
    }

    public ItemReward(string itemId, int amount = DefaultAmount)
    {
        _itemId = itemId;
        _amount = amount;
    }

    [JsonIgnore] public string ItemId => _itemId;

    [JsonIgnore] public int Amount => _amount;

    public string GetText()
    {
        return _itemId;
    }
}
