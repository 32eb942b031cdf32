/*
 * Keeps a set of panels in step with the stock of one inventory. Construct supplies the manager
 * and OnEnable starts the listening, in either order: when enabling comes first, a task waits for
 * the manager. From then on a change reported under the matching container id re-evaluates the
 * whole panel array, and OnDisable detaches the handlers.
 */
using Implementations.Inventories;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// Shows only the item panels whose item the inventory holds more than 0 of, again after every add or
/// remove in that inventory.
/// </summary>
public class ItemPanelController : Component
{
    // Authored.
    protected string _itemsContainerId;
    protected ItemPanel[] _itemPanels = Array.Empty<ItemPanel>();

    private InventoriesManager _inventoriesManager;
    private bool _isEnable;
    private bool _isConstructed;
    private bool _listening;
    private readonly Action<string, string, int> _itemChanged;

    public ItemPanelController()
    {
        _itemChanged = OnItemChangedHandler;
    }

    public string ItemsContainerId { get => _itemsContainerId; set => _itemsContainerId = value; }

    public ItemPanel[] ItemPanels { get => _itemPanels; set => _itemPanels = value ?? Array.Empty<ItemPanel>(); }

    public void Construct(InventoriesManager inventoriesManager)
    {
        _inventoriesManager = inventoriesManager;
        _isConstructed = true;
    }

    protected override void OnEnable()
    {
        _isEnable = true;
        if (_isConstructed)
            Listen();
        else
            ListenWhenConstructed().Forget();
    }

    private async Task ListenWhenConstructed()
    {
        // The wait also ends when the component is disabled or destroyed, so the conditions are
        // tested again before listening.
        await Routines.WaitWhile(() => !_isConstructed && _isEnable && this.Exists());
        if (_isConstructed && _isEnable && this.Exists())
            Listen();
    }

    private void Listen()
    {
        // A quick disable and re-enable before construction can leave two waits pending; the flag
        // stops the second from subscribing again, since OnDisable removes one subscription only.
        if (!_listening)
        {
            _listening = true;
            _inventoriesManager.OnItemAdded += _itemChanged;
            _inventoriesManager.OnItemRemoved += _itemChanged;
        }
        // Changes made while this was disabled raised no refresh here, so the panels catch up now.
        UpdatePanels();
    }

    protected override void OnDisable()
    {
        _isEnable = false;
        if (!_listening)
            return;
        _listening = false;
        _inventoriesManager.OnItemAdded -= _itemChanged;
        _inventoriesManager.OnItemRemoved -= _itemChanged;
    }

    private void OnItemChangedHandler(string itemsContainerId, string itemId, int count)
    {
        if (itemsContainerId == _itemsContainerId)
            UpdatePanels();
    }

    /// <summary>Each panel shows while its item's amount in the inventory is above 0 (a missing item counts 0).</summary>
    public void UpdatePanels()
    {
        // Callers may come before Construct has supplied the manager.
        if (_inventoriesManager == null)
            return;
        for (var i = 0; i < _itemPanels.Length; i++)
        {
            var panel = _itemPanels[i];
            if (!panel.Exists())
                continue;
            var amount = _inventoriesManager.GetItem(_itemsContainerId, panel.ItemId)?.Amount ?? 0;
            panel.SetActive(amount > 0);
        }
    }
}
