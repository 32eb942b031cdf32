/*
 * Waits for an item count by listening instead of polling. Initialize starts a routine that
 * watches the item's amount attribute if the container already has one, and listens for added
 * items so that it can pick the attribute up later. Both handlers end in CheckSatisfying, which
 * leads to Satisfy, where the listening stops. Values taken by TakeAuthoredValues must be in place
 * before Initialize, since without a container it listens to nothing.
 */
using Implementations.Fundamentals;
using Implementations.Items;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Conditions;

/// <summary>
/// Satisfied when a container holds at least an amount of one item; keeps a progress text such as
/// "1/3  &lt;size=180%&gt;&lt;sprite=1&gt;" up to date while it waits. All its values are authored and none is stored.
/// </summary>
public class ContainItemCondition : Condition
{
    // First shown with two blanks before the icon, later updates with one.
    public const string FirstTextPattern = "{0}/{1}  {2}{3}";
    public const string UpdateTextPattern = "{0}/{1} {2}{3}";
    public const string IconSize = "<size=180%>";

    private IItemsContainer _itemsContainer;
    // the optional label that shows the progress
    private Text _text;
    private string _itemId;
    private int _itemAmount;
    private AmountAttribute _amountAttribute;

    public ContainItemCondition()
    {
    }

    public ContainItemCondition(IItemsContainer itemsContainer, string itemId, int itemAmount, Text text = null)
    {
        _itemsContainer = itemsContainer;
        _itemId = itemId;
        _itemAmount = itemAmount;
        _text = text;
    }

    [JsonIgnore] public string ItemId => _itemId;

    [JsonIgnore] public int ItemAmount => _itemAmount;

    [JsonIgnore] public IItemsContainer ItemsContainer => _itemsContainer;

    [JsonIgnore] public Text Text => _text;

    public override bool IsSatisfying()
    {
        // Satisfaction is kept: once 3 of 3 was reached, it stays true even if the items are spent
        // afterwards.
        if (_wasSatisfied)
            return true;
        return _itemsContainer != null && _itemsContainer.ContainsItem(_itemId, _itemAmount);
    }

    public override void Initialize()
    {
        // Not awaited. With a container that is already constructed, the whole routine runs inside
        // this call, so OnSatisfied can be raised before Initialize returns.
        InitializeRoutine().Forget();
    }

    public override void TakeAuthoredValues(Condition authored)
    {
        if (authored is not ContainItemCondition item)
            return;
        _itemsContainer = item._itemsContainer;
        _text = item._text;
        _itemId = item._itemId;
        _itemAmount = item._itemAmount;
    }

    public override Condition CopyInstance()
    {
        // The copy shares the container and label but watches no amount yet; it needs its own
        // Initialize.
        var copy = CopyFlagsTo(new ContainItemCondition(_itemsContainer, _itemId, _itemAmount, _text));
        return copy;
    }

    protected override void Satisfy()
    {
        // Raises the event first, then drops both subscriptions, even for a repeatable condition.
        base.Satisfy();
        if (_amountAttribute != null)
            _amountAttribute.OnChanged -= AmountChangedHandler;
        if (_itemsContainer != null)
            _itemsContainer.OnItemAdded -= ItemAddedHandler;
    }

    private async Task InitializeRoutine()
    {
        SetActive(!_wasSatisfied);
        if (_wasSatisfied || _itemsContainer == null)
            return;
        var item = _itemsContainer.GetItem(_itemId);
        var amount = item?.GetAttribute<DynamicsTag, AmountAttribute>();
        if (amount != null)
            Watch(amount);
        SetText(FirstTextPattern);
        // Removing first keeps a single subscription when Initialize runs again.
        _itemsContainer.OnItemAdded -= ItemAddedHandler;
        _itemsContainer.OnItemAdded += ItemAddedHandler;
        if (!_itemsContainer.IsConstructed)
            await Routines.WaitUntil(() => _itemsContainer.IsConstructed);
        CheckSatisfying();
    }

    private void ItemAddedHandler(string containerId, string itemId, int amount)
    {
        // Once an amount is watched, its own change event reports further additions.
        if (itemId != _itemId || _amountAttribute != null)
            return;
        var attribute = _itemsContainer.GetItem(itemId)?.GetAttribute<DynamicsTag, AmountAttribute>();
        if (attribute == null)
            return;
        Watch(attribute);
        SetText(FirstTextPattern);
        CheckSatisfying();
    }

    private void AmountChangedHandler(IAttribute attribute)
    {
        // The label is refreshed before the check, so it shows the final count by the time
        // OnSatisfied is raised.
        if (_amountAttribute != null && _text != null)
            SetText(UpdateTextPattern);
        CheckSatisfying();
    }

    private void Watch(AmountAttribute amount)
    {
        _amountAttribute = amount;
        _amountAttribute.OnChanged -= AmountChangedHandler;
        _amountAttribute.OnChanged += AmountChangedHandler;
    }

    private void SetText(string pattern)
    {
        if (!_text.Exists())
            return;
        // No watched amount counts as 0, so a goal of 3 starts at "0/3".
        var held = _amountAttribute?.Value ?? 0;
        _text.Content = string.Format(pattern, held, _itemAmount, IconSize, IconsCodes.OfItem(_itemId));
    }
}
