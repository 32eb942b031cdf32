using Implementations.Fundamentals;
using Implementations.Inventories;
using Implementations.Items;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// A label showing how many of one item an inventory holds (compact: 1.5K), kept current while the
/// panel is shown. An item the inventory does not hold yet shows nothing (the authored label stays)
/// until the inventory first receives it: then the panel watches it, so a coin counter shown on a new
/// game starts counting with the first coin.
/// </summary>
public class ItemPanel : UiElement
{
    // Authored.
    protected Text _text;
    protected string _itemsContainerId;
    protected string _itemId;

    private InventoriesManager _inventoriesManager;
    private AmountAttribute _amountAttribute;
    private bool _isEnable;
    private bool _isConstructed;
    private bool _awaitingItem;
    private readonly Action<int> _amountChanged;
    private readonly Action<string, string, int> _itemAdded;

    public ItemPanel()
    {
        _amountChanged = AmountChangedHandler;
        _itemAdded = ItemAddedHandler;
    }

    public Text Text { get => _text; set => _text = value; }

    public string ItemsContainerId { get => _itemsContainerId; set => _itemsContainerId = value; }

    public string ItemId { get => _itemId; set => _itemId = value; }

    /// <summary>The amount being watched, or none.</summary>
    public AmountAttribute AmountAttribute => _amountAttribute;

    public void Construct(InventoriesManager inventoriesManager)
    {
        _inventoriesManager = inventoriesManager;
        _isConstructed = true;
    }

    protected override void OnEnable()
    {
        _isEnable = true;
        if (_isConstructed)
            Watch();
        else
            WatchWhenConstructed().Forget();
        base.OnEnable();
    }

    private async Task WatchWhenConstructed()
    {
        await Routines.WaitWhile(() => !_isConstructed && _isEnable && this.Exists());
        if (_isConstructed && _isEnable && this.Exists())
            Watch();
    }

    private void Watch()
    {
        Unwatch();
        var item = _inventoriesManager.GetItem(_itemsContainerId, _itemId);
        var amount = item?.GetAttribute<DynamicsTag, AmountAttribute>();
        if (amount == null)
        {
            _awaitingItem = true;
            _inventoriesManager.OnItemAdded += _itemAdded;
            return;
        }
        _amountAttribute = amount;
        amount.OnValueChanged += _amountChanged;
        AmountChangedHandler(amount.Value);
    }

    private void Unwatch()
    {
        if (_awaitingItem)
            _inventoriesManager.OnItemAdded -= _itemAdded;
        _awaitingItem = false;
        if (_amountAttribute != null)
            _amountAttribute.OnValueChanged -= _amountChanged;
        _amountAttribute = null;
    }

    protected override void OnDisable()
    {
        _isEnable = false;
        Unwatch();
        base.OnDisable();
    }

    private void ItemAddedHandler(string itemsContainerId, string itemId, int count)
    {
        if (itemsContainerId == _itemsContainerId && itemId == _itemId)
            Watch();
    }

    private void AmountChangedHandler(int amount)
    {
        if (_text.Exists())
            _text.Content = amount.ConvertCurrencyAmount();
    }
}
