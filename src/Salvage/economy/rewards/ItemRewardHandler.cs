using Implementations.Inventories;
using Implementations.Items;
using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>
/// Puts the reward's stack into the player's base inventory and saves it, so a quest's coins can be spent
/// in the shops and its tools delivered. An item the items config does not list, or an amount under 1, is
/// refused whole: nothing is added and the answer is no.
/// </summary>
public class ItemRewardHandler : IRewardHandler
{
    private static readonly Task<bool> Received = Task.FromResult(true);
    private static readonly Task<bool> NotReceived = Task.FromResult(false);

    private InventoriesManager _inventoriesManager;
    private ItemsManager _itemsManager;

    public Type RewardType => typeof(ItemReward);

    public void Construct(InventoriesManager inventoriesManager, ItemsManager itemsManager)
    {
        _inventoriesManager = inventoriesManager;
        _itemsManager = itemsManager;
    }

    public void Initialize()
    {
    }

    public IRewardStatus GetRewardStatus(IReward reward)
    {
        return null;
    }

    public Task<bool> TryReceive(IReward reward)
    {
        if (reward is not ItemReward itemReward || _inventoriesManager == null || itemReward.Amount < 1
            || string.IsNullOrEmpty(itemReward.ItemId) || _itemsManager?.GetItemData(itemReward.ItemId) == null)
            return NotReceived;
        _inventoriesManager.AddItem(itemReward.ItemId, itemReward.Amount, provideToDatabase: true);
        return Received;
    }
}
