/*
 * Moves item portions from the player's provider to a factory's receiver, as an async run that
 * Interplay starts and Break winds down. Interplay and Break only set the _isActive flag, which
 * the run reads again after its waits, while _isMoving keeps a second run from starting beside it.
 * Each portion gets a flying instance first, then leaves the provider, and reaches the receiver
 * when the flight ends. Construct has to come first, since without an items manager no item has a
 * contract and nothing flies.
 */
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Inventories;
using Implementations.Items;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// The player's side of a factory: once the player stands still at a working factory, whole portions of
/// <c>_moveCount</c> of every item the factory takes leave the player's inventory one after another and
/// fly into it. A remainder smaller than a portion stays with the player; leaving stops after the portion
/// in flight. The inventories are saved when the portions are done.
/// </summary>
[Serializable]
public class FactoryBehaviour : InterplayBehaviour
{
    // Authored.
    protected Unit _unit;
    protected Transform _initPoint;
    protected IItemsProvider _itemsProvider;
    protected int _moveCount;
    protected float _moveDeley;

    private ItemsManager _itemsManager;
    private AssetsManager _assetsManager;
    private InventoriesManager _inventoriesManager;
    private MoveDirectionAttribute _moveDirectionAttribute;
    private bool _isActive;
    private bool _isMoving;
    private Func<bool> _keepWaiting;

    public int MoveCount => _moveCount;

    public bool IsActive => _isActive;

    public bool IsMoving => _isMoving;

    public void Construct(ItemsManager itemsManager, AssetsManager assetsManager, InventoriesManager inventoriesManager)
    {
        _itemsManager = itemsManager;
        _assetsManager = assetsManager;
        _inventoriesManager = inventoriesManager;
    }

    public override void Interplay(IInterplayObject interplayObject)
    {
        if (interplayObject is not Factory factory)
            return;
        // Set before the _isMoving check, so coming back while an earlier run is still going lets
        // that run carry on.
        _isActive = true;
        if (!factory.IsActive || _isMoving)
            return;
        Deliver(factory).Forget();
    }

    public override void Break(IInterplayObject interplayObject)
    {
        _isActive = false;
    }

    private async Task Deliver(Factory factory)
    {
        _isMoving = true;
        try
        {
            await DeliverComponents(factory);
        }
        finally
        {
            _isMoving = false;
        }
    }

    private async Task DeliverComponents(Factory factory)
    {
        // Looked up once and kept; while it is null the player counts as standing still and the
        // next run looks again.
        _moveDirectionAttribute ??= _unit.Exists() ? _unit.GetAttribute<ParametersTag, MoveDirectionAttribute>() : null;
        if (IsPlayerMoving())
        {
            // Break also ends this wait, which is why _isActive is checked again right after it.
            _keepWaiting ??= () => _isActive && IsPlayerMoving();
            await Routines.WaitWhile(_keepWaiting);
        }
        if (!_isActive || !factory.Exists() || _itemsProvider == null || factory.ItemsReceiver == null || _moveCount < 1)
            return;

        var items = factory.ItemsReceiver.GetReceivedItems(_itemsProvider.GetProvidedItems());
        var inAir = 0;
        if (items != null)
        {
            foreach (var item in items)
            {
                var id = item?.GetAttribute<StaticsTag, IdAttribute>()?.Value;
                var contract = _itemsManager?.GetInstanceContract(id);
                if (contract == null)
                    continue;
                while (_isActive && factory.Exists())
                {
                    // made first, so a portion leaves the player only when it can fly
                    var instance = await ItemFlights.Launch(_assetsManager, contract, _initPoint, id, _moveCount);
                    if (!instance.Exists())
                        break;
                    // The launch was awaited, so the player may have left or the factory gone by
                    // now. A refused TryProvide is also the normal end for an item: with 25 in
                    // stock and portions of 10, two fly, the third instance is landed unused and 5
                    // stay.
                    if (!_isActive || !factory.Exists() || !_itemsProvider.TryProvide(id, _moveCount, false))
                    {
                        ItemFlights.Land(instance);
                        break;
                    }
                    inAir++;
                    var to = factory.CollectionPoint.Exists() ? factory.CollectionPoint.Position : factory.Transform.Position;
                    // Copied so that the arrival hands over the amount that was taken, whatever
                    // _moveCount is by then.
                    var portion = _moveCount;
                    instance.Trade(instance.Transform.Position, to, arrived =>
                    {
                        inAir--;
                        ItemFlights.Land(arrived);
                        if (factory.Exists())
                            factory.ItemsReceiver.Receive(id, portion);
                    });
                    // Spaces the launches without waiting for the landing, so several portions can
                    // be in the air at once.
                    await Routines.DelaySeconds(_moveDeley);
                }
            }
        }
        // Arrivals call Receive, so the inventories are written only after the last landing, or
        // once the factory is gone.
        if (inAir > 0)
            await Routines.WaitUntil(() => inAir <= 0 || !factory.Exists());
        _inventoriesManager?.ProvideItemsToDatabase();
    }

    private bool IsPlayerMoving() => _moveDirectionAttribute != null && _moveDirectionAttribute.Value.Length() > 0f;
}
