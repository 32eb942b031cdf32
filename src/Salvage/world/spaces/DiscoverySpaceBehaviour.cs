using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Inventories;
using Implementations.Items;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// The player's side of a discovery space: once the player stands still in a closed space, every item
/// kind the space takes leaves the player's inventory in portions (an amount split into about
/// <c>_moveCount</c> equal steps, the rest last) that fly one after another into the space's container.
/// Leaving stops the transfer after the portion in flight; what was taken still arrives. The inventories
/// are saved once, after every kind is done and its portions have arrived.
/// </summary>
[Serializable]
public class DiscoverySpaceBehaviour : InterplayBehaviour, IRevocableBehaviour
{
    // Authored.
    protected Unit _unit;
    protected Transform _initPoint;
    protected IItemsProvider _itemsProvider;
    protected int _moveCount;
    protected float _moveDelay;
    protected string _triggerAnimationKey = "Active";

    private HashSet<IAssetsContract> _usedAssetsContracts;
    private ItemsManager _itemsManager;
    private AssetsManager _assetsManager;
    private InventoriesManager _inventoriesManager;
    private MoveDirectionAttribute _moveDirectionAttribute;
    private DiscoverySpace _discoverySpace;
    private bool _isActive;
    private bool _isMoving;
    private Func<bool> _keepWaiting;

    public int MoveCount => _moveCount;

    public bool IsActive => _isActive;

    /// <summary>A transfer is under way (from the player's stop to the save).</summary>
    public bool IsMoving => _isMoving;

    public IReadOnlyCollection<IAssetsContract> UsedAssetsContracts => _usedAssetsContracts;

    public void Construct(ItemsManager itemsManager, AssetsManager assetsManager, InventoriesManager inventoriesManager)
    {
        _itemsManager = itemsManager;
        _assetsManager = assetsManager;
        _inventoriesManager = inventoriesManager;
        _usedAssetsContracts = new HashSet<IAssetsContract>();
    }

    public override void Interplay(IInterplayObject interplayObject)
    {
        if (interplayObject is DiscoverySpace space)
            Move(space).Forget();
    }

    public override void Break(IInterplayObject interplayObject)
    {
        _isActive = false;
    }

    public void RevokeInstantiatedAssets()
    {
        if (_usedAssetsContracts == null || _assetsManager == null)
            return;
        foreach (var contract in _usedAssetsContracts)
            _assetsManager.RevokeAsset(contract);
        _usedAssetsContracts.Clear();
    }

    private async Task Move(DiscoverySpace space)
    {
        _isActive = true;
        _discoverySpace = space;
        // a second report of the space (or a quick way out and back) goes on with the transfer under way
        if (space.IsActive || _isMoving)
            return;
        _isMoving = true;
        try
        {
            await Transfer(space);
        }
        finally
        {
            _isMoving = false;
        }
    }

    private async Task Transfer(DiscoverySpace space)
    {
        _moveDirectionAttribute ??= _unit.Exists() ? _unit.GetAttribute<ParametersTag, MoveDirectionAttribute>() : null;
        if (IsPlayerMoving())
        {
            _keepWaiting ??= () => _isActive && IsPlayerMoving();
            await Routines.WaitWhile(_keepWaiting);
        }
        if (!_isActive || !space.Exists() || space.IsActive || _itemsProvider == null || space.ItemsReceiver == null)
            return;

        var items = space.ItemsReceiver.GetReceivedItems(_itemsProvider.GetProvidedItems());
        var animations = space.TriggerAnimationsController;
        if (animations.Exists())
            animations.SetValue(_triggerAnimationKey, true);

        var delay = _moveDelay;
        var trades = new List<Task>();
        if (items != null)
            foreach (var item in items)
                if (item != null)
                    trades.Add(Trade(space, delay, item));
        await Routines.WhenAll(trades);

        _inventoriesManager?.ProvideItemsToDatabase();
        if (animations.Exists())
            animations.SetValue(_triggerAnimationKey, false);
    }

    /// <summary>One item kind: its portions, each taken from the player unsaved and flown into the space's container.</summary>
    public async Task Trade(DiscoverySpace space, float tempDelay, Item tempItem)
    {
        var id = tempItem.GetAttribute<StaticsTag, IdAttribute>()?.Value;
        var amount = tempItem.GetAttribute<DynamicsTag, AmountAttribute>()?.Value ?? 0;
        var contract = _itemsManager?.GetInstanceContract(id);
        if (contract != null)
            _usedAssetsContracts?.Add(contract);

        var portions = Portions(amount, _moveCount, out var step, out var rest);
        if (contract == null || id == null)
            return;

        var flights = new Flights();
        for (var i = 0; i < portions && CanGoOn(space); i++)
        {
            if (!await Send(space, contract, id, step, flights))
                break;
            await Routines.DelaySeconds(tempDelay);
        }
        if (_isActive && rest > 0 && space.Exists())
            await Send(space, contract, id, rest, flights);

        // the save after the transfer must hold every portion taken from the player
        if (flights.InAir > 0)
            await Routines.WaitUntil(flights.Landed);
    }

    /// <summary>
    /// The split of an amount into portions: <paramref name="step"/> = ceiling(amount / moveCount),
    /// that many whole steps, and the rest. A move count below 1 is refused by the content check and
    /// treated as 1 here.
    /// </summary>
    public static int Portions(int amount, int moveCount, out int step, out int rest)
    {
        if (amount <= 0)
        {
            step = 0;
            rest = 0;
            return 0;
        }
        var count = Math.Max(1, moveCount);
        step = (int)Math.Ceiling(amount / (double)count);
        rest = amount % step;
        return amount / step;
    }

    private bool CanGoOn(DiscoverySpace space) => _isActive && space.Exists() && !space.IsActive;

    private bool IsPlayerMoving() => _moveDirectionAttribute != null && _moveDirectionAttribute.Value.Length() > 0f;

    // The instance is made first, so a portion is taken from the player only when it can fly.
    private async Task<bool> Send(DiscoverySpace space, IAssetsContract contract, string id, int amount, Flights flights)
    {
        var instance = await ItemFlights.Launch(_assetsManager, contract, _initPoint, id, amount);
        if (!instance.Exists())
            return false;
        if (!_isActive || !space.Exists() || !_itemsProvider.TryProvide(id, amount, false))
        {
            ItemFlights.Land(instance);
            return false;
        }
        flights.InAir++;
        var to = space.CollectionPoint.Exists() ? space.CollectionPoint.Position : space.Transform.Position;
        instance.Trade(instance.Transform.Position, to, arrived =>
        {
            flights.InAir--;
            if (space.Exists())
                space.ItemContainer?.AddItem(id, arrived.Amount, false);
            ItemFlights.Land(arrived);
        });
        return true;
    }

    private sealed class Flights
    {
        public int InAir;
        private Func<bool> _landed;
        public Func<bool> Landed => _landed ??= () => InAir <= 0;
    }
}
