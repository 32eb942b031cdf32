using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Frame;
using Implementations.Gameplay;
using Implementations.Inventories;
using Implementations.Items;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// Turns one item into another: every component arrival that leaves a whole batch of the component in
/// the factory's container replaces one batch by one batch of the product, and the products fly back to
/// the player one batch at a time. One delivery runs at a time. A batch is removed from the container
/// (saved) before it flies; whatever is still flying when the game quits or the factory goes is put
/// into the player's inventory (saved), so no product is ever lost between the two.
/// </summary>
public class Factory : InterplayObject
{
    public const string PlayerDataId = "Player Data Id";

    private const int DeliveryDelayMs = 700;

    // Authored.
    protected string _productItemId;
    protected int _productValue;
    protected string _componentItemId;
    protected int _componentValue;
    protected float _moveDeley;
    protected Transform _collectionPoint;
    protected Transform _initPoint;
    protected IItemsReceiver _itemsReceiver;
    protected IItemsContainer _itemsContainer;

    private bool _isActive;
    private ItemsManager _itemsManager;
    private AssetsManager _assetsManager;
    private DataManager _dataManager;
    private InventoriesManager _inventoriesManager;
    private GameManager _gameManager;
    private PlayerController _playerData;
    private readonly HashSet<IAssetsContract> _usedAssetsContracts = new();
    private bool _isMoving;
    // product batches that left the container and have not reached the player yet
    private int _inFlight;

    private readonly Action<string, string, int> _itemAdded;
    private readonly Action _quit;

    public Factory()
    {
        _itemAdded = ItemAddedHandler;
        _quit = QuitHandler;
    }

    public Transform CollectionPoint => _collectionPoint;

    public IItemsReceiver ItemsReceiver => _itemsReceiver;

    public IItemsContainer ItemsContainer => _itemsContainer;

    public bool IsActive => _isActive;

    /// <summary>A product delivery is under way.</summary>
    public bool IsMoving => _isMoving;

    public int ProductsInFlight => _inFlight;

    public void Construct(ItemsManager itemsManager, AssetsManager assetsManager, DataManager dataManager,
        InventoriesManager inventoriesManager, GameManager gameManager)
    {
        _itemsManager = itemsManager;
        _assetsManager = assetsManager;
        _dataManager = dataManager;
        _inventoriesManager = inventoriesManager;
        if (_gameManager != null)
            _gameManager.OnApplicationQuit -= _quit;
        _gameManager = gameManager;
        if (_gameManager != null)
            _gameManager.OnApplicationQuit += _quit;
        _playerData = _dataManager?.GetData<PlayerController>(PlayerDataId);
    }

    protected override void OnEnable()
    {
        _isActive = true;
        if (_itemsContainer == null)
            return;
        _itemsContainer.OnItemAdded -= _itemAdded;
        _itemsContainer.OnItemAdded += _itemAdded;
    }

    protected override void OnDisable()
    {
        _isActive = false;
        if (_itemsContainer != null)
            _itemsContainer.OnItemAdded -= _itemAdded;
    }

    protected override void OnDestroy()
    {
        CreditInFlight();
        if (_gameManager != null)
            _gameManager.OnApplicationQuit -= _quit;
        if (_assetsManager == null)
            return;
        foreach (var contract in _usedAssetsContracts)
            _assetsManager.RevokeAsset(contract);
        _usedAssetsContracts.Clear();
    }

    /// <summary>A component arrival converts at most one batch; a delivery starts 700 ms later unless one runs.</summary>
    public void ItemAddedHandler(string inventoryId, string itemId, int _itemAmount)
    {
        if (itemId != _componentItemId || _itemsContainer == null)
            return;
        if (_itemsContainer.ContainsItem(_componentItemId, _componentValue))
        {
            _itemsContainer.AddItem(_productItemId, _productValue, false);
            _itemsContainer.RemoveItem(_componentItemId, _componentValue, false);
        }
        if (!_isMoving)
            StartDelivery().Forget();
    }

    private async Task StartDelivery()
    {
        // marked at once: arrivals during the wait join this delivery instead of starting their own
        _isMoving = true;
        try
        {
            await Routines.Delay(DeliveryDelayMs);
            if (this.Exists())
                await Move();
        }
        finally
        {
            _isMoving = false;
        }
    }

    /// <summary>Flies the products in stock to the player, one batch at a time.</summary>
    public async Task Move()
    {
        while (this.Exists() && _itemsContainer != null && _productValue > 0
               && _itemsContainer.ContainsItem(_productItemId, _productValue))
        {
            if (!_playerData.Exists())
                _playerData = _dataManager?.GetData<PlayerController>(PlayerDataId);
            var player = _playerData;
            if (!player.Exists())
                return;
            var contract = _itemsManager?.GetInstanceContract(_productItemId);
            if (contract == null)
                return;
            _usedAssetsContracts.Add(contract);
            var instance = await ItemFlights.Launch(_assetsManager, contract, _initPoint, _productItemId, _productValue);
            if (!instance.Exists() || !this.Exists())
                return;
            if (!_itemsContainer.ContainsItem(_productItemId, _productValue))
            {
                ItemFlights.Land(instance);
                return;
            }
            _itemsContainer.RemoveItem(_productItemId, _productValue, true);
            _inFlight++;
            var target = player.InitPoint.Exists() ? player.InitPoint : player.Transform;
            instance.Trade(_initPoint.Exists() ? _initPoint : Transform, target, () => Arrived(instance, player));
            await Routines.DelaySeconds(_moveDeley);
        }
    }

    private void Arrived(ItemInstance instance, PlayerController player)
    {
        ItemFlights.Land(instance);
        if (_inFlight <= 0)
            return;
        _inFlight--;
        // the receipt is saved: the batch has already left the factory's saved stock
        if (player.Exists() && player.ItemsReceiver != null)
            player.ItemsReceiver.Receive(_productItemId, _productValue, true);
        else
            _inventoriesManager?.AddItem(_productItemId, _productValue, true);
    }

    private void QuitHandler() => CreditInFlight();

    private void CreditInFlight()
    {
        if (_inFlight <= 0)
            return;
        var batches = _inFlight;
        _inFlight = 0;
        _inventoriesManager?.AddItem(_productItemId, _productValue * batches, true);
    }
}
