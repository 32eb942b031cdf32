using System.Numerics;
using Implementations.Interplay;
using Implementations.Inventories;
using Implementations.Items;
using Implementations.Markers;
using Salvage.Platform;

namespace Implementations.Bot;

/// <summary>
/// What the bot does with the level's objects, in the order a player would see to them: hide in the
/// shelter when hurt, take what it carries to a discovery space or the factory that wants it (standing
/// still in the object's area until the transfer is over), wait for the factory's products, buy in a
/// shop its marker shows affordable, and take the exit once it is shown. Every object is dealt with by
/// standing in its area (the collider on the level objects' layer), as a player would.
/// </summary>
public sealed class BotErrands
{
    /// <summary>Below this share of its health the bot makes for the shelter.</summary>
    public const float HideHealth = 0.4f;
    /// <summary>It stays hidden until its health is back to this share.</summary>
    public const float HealedHealth = 0.95f;
    /// <summary>Level objects are looked up again this often (rooms open, the exit appears).</summary>
    private const int ScanFrames = 60;
    /// <summary>What a target takes is asked again at least this often, even when nothing seemed to change.</summary>
    private const int AcceptFrames = 300;
    /// <summary>Standing this long in an area that still wants items, with nothing arriving: step out and in.</summary>
    private const int StuckFrames = 300;
    private const int StepOutFrames = 40;
    /// <summary>A shop visited is not visited again for this long (its marker may stay on for cards it cannot buy).</summary>
    private const int ShopCooldownFrames = 1800;
    private const float InsideMargin = 0.3f;

    private readonly AutoPlayer _bot;
    private readonly List<DiscoverySpace> _spaces = new();
    private readonly List<Factory> _factories = new();
    private readonly List<Shelter> _shelters = new();
    private readonly List<StandingPlace> _shops = new();
    private readonly List<LevelExit> _exits = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<DiscoverySpace> _foundSpaces = new();
    private readonly List<Factory> _foundFactories = new();
    private readonly List<Shelter> _foundShelters = new();
    private readonly List<StandingPlace> _foundShops = new();
    private readonly List<LevelExit> _foundExits = new();
    // what each delivery target takes of what the player carries now (asked when the inventory changes)
    private readonly Dictionary<InterplayObject, bool> _wants = new();
    private readonly Dictionary<StandingPlace, int> _shopVisited = new();
    private MarkersController _markers;
    private ItemsProvider _provider;
    private Inventory _inventory;
    private long _inventorySignature = long.MinValue;
    private int _openSpaces = -1;
    private int _acceptFrame = int.MinValue / 2;
    private int _scanFrame = int.MinValue / 2;
    private bool _hiding;
    private Component _standing;
    private int _standingSince;
    private long _standingSignature;
    private int _stepOutUntil = int.MinValue / 2;
    private Vector3 _stepOutFrom;
    private StandingPlace _shopping;

    public BotErrands(AutoPlayer bot) => _bot = bot;

    /// <summary>The errand under way ("hide", "deliver", "collect", "shop", "exit").</summary>
    public string Activity { get; private set; } = "";

    /// <summary>True while the bot hides in the shelter's area: it stays there even when an enemy comes close.</summary>
    public bool IsHidden { get; private set; }

    /// <summary>A new level is open: the objects are looked up again.</summary>
    internal void LevelChanged()
    {
        _spaces.Clear();
        _factories.Clear();
        _shelters.Clear();
        _shops.Clear();
        _exits.Clear();
        _wants.Clear();
        _shopVisited.Clear();
        _markers = null;
        _provider = null;
        _inventory = null;
        _inventorySignature = long.MinValue;
        _scanFrame = int.MinValue / 2;
        _hiding = false;
        IsHidden = false;
        _standing = null;
        _shopping = null;
    }

    /// <summary>Called every frame the bot senses a live player, before it decides.</summary>
    internal void Sense()
    {
        var frame = _bot.Frame;
        if (frame - _scanFrame >= ScanFrames) Scan(frame);
        var player = _bot.Player;
        if (_provider == null || _provider.SceneObject != player.SceneObject)
        {
            _provider = player.GetComponent<ItemsProvider>();
            _inventory = player.GetComponent<Inventory>();
            _inventorySignature = long.MinValue;
        }
        var signature = InventorySignature();
        var open = OpenSpaces();
        if (signature != _inventorySignature || open != _openSpaces || frame - _acceptFrame >= AcceptFrames)
        {
            _inventorySignature = signature;
            _openSpaces = open;
            _acceptFrame = frame;
            AskWants();
        }
        var health = _bot.HealthFraction;
        if (_shelters.Count == 0) _hiding = false;
        else if (health < HideHealth) _hiding = true;
        else if (health >= HealedHealth) _hiding = false;
        IsHidden = false;
    }

    /// <summary>A shop's screen is open: the shop walked to counts as visited, not to be walked to again for a while.</summary>
    internal void WhileShopping()
    {
        if (_shopping != null) _shopVisited[_shopping] = _bot.Frame;
    }

    /// <summary>An errand that goes before fighting and loot (hiding when hurt); false when there is none.</summary>
    internal bool Urgent(NavigationSurface surface, Vector3 position, out Vector2 direction)
    {
        direction = Vector2.Zero;
        if (!_hiding) return false;
        var shelter = Nearest(_shelters, position);
        if (shelter == null) return false;
        Activity = "hide";
        direction = StandIn(surface, position, shelter, out var inside);
        IsHidden = inside;
        return true;
    }

    /// <summary>The next errand once the floor is clear; false when there is none.</summary>
    internal bool Next(NavigationSurface surface, Vector3 position, out Vector2 direction)
    {
        direction = Vector2.Zero;
        var frame = _bot.Frame;

        // a delivery stuck in its area (the transfer never started): out a few steps, then back in
        if (frame < _stepOutUntil)
        {
            Activity = "deliver";
            direction = BotSteering.Normalized(BotSteering.Flat(position - _stepOutFrom));
            if (direction == Vector2.Zero) direction = Vector2.UnitY;
            return true;
        }

        InterplayObject target = null;
        for (var i = 0; target == null && i < _spaces.Count; i++)
            if (IsOpenForDelivery(_spaces[i]) && Wants(_spaces[i])) target = _spaces[i];
        for (var i = 0; target == null && i < _factories.Count; i++)
            if (_factories[i].Exists() && _factories[i].SceneObject.ActiveInHierarchy && Wants(_factories[i])) target = _factories[i];
        if (target != null)
        {
            Activity = "deliver";
            direction = StandIn(surface, position, target, out var inside);
            if (inside) WatchStuck(target, position, frame);
            return true;
        }
        _standing = null;

        // products on their way: stay by the factory until they have come
        for (var i = 0; i < _factories.Count; i++)
        {
            var factory = _factories[i];
            if (!factory.Exists() || !(factory.IsMoving || factory.ProductsInFlight > 0)) continue;
            Activity = "collect";
            direction = StandIn(surface, position, factory, out _);
            return true;
        }

        var shop = ShopToVisit(position, frame);
        _shopping = shop;
        if (shop != null)
        {
            Activity = "shop";
            direction = StandIn(surface, position, shop, out _);
            return true;
        }

        for (var i = 0; i < _exits.Count; i++)
        {
            var exit = _exits[i];
            if (!exit.Exists() || !exit.SceneObject.ActiveInHierarchy || exit.IsTaken) continue;
            Activity = "exit";
            direction = StandIn(surface, position, exit, out _);
            return true;
        }
        return false;
    }

    private static bool IsOpenForDelivery(DiscoverySpace space)
        => space.Exists() && space.SceneObject.ActiveInHierarchy && !space.IsActive && space.ItemsReceiver != null;

    private bool Wants(InterplayObject target) => _wants.TryGetValue(target, out var wants) && wants;

    // What each closed space and working factory would take of the player's items now. The receivers
    // answer with new lists, so this is asked only when the inventory or the spaces change.
    private void AskWants()
    {
        _wants.Clear();
        if (_provider == null) return;
        var carried = _provider.GetProvidedItems();
        if (carried == null || carried.Count == 0) return;
        for (var i = 0; i < _spaces.Count; i++)
            if (IsOpenForDelivery(_spaces[i])) _wants[_spaces[i]] = Takes(_spaces[i].ItemsReceiver, carried);
        for (var i = 0; i < _factories.Count; i++)
            if (_factories[i].Exists() && _factories[i].ItemsReceiver != null) _wants[_factories[i]] = Takes(_factories[i].ItemsReceiver, carried);
    }

    private static bool Takes(IItemsReceiver receiver, List<Item> carried)
    {
        var taken = receiver.GetReceivedItems(carried);
        if (taken == null) return false;
        for (var i = 0; i < taken.Count; i++)
            if (taken[i] != null && taken[i].Amount > 0) return true;
        return false;
    }

    // The shop its marker shows (an upgrade there is affordable), nearest first, not visited lately.
    private StandingPlace ShopToVisit(Vector3 position, int frame)
    {
        if (!_markers.Exists()) return null;
        var targets = _markers.Targets;
        StandingPlace best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _shops.Count; i++)
        {
            var shop = _shops[i];
            if (!shop.Exists() || !shop.SceneObject.ActiveInHierarchy) continue;
            if (_shopVisited.TryGetValue(shop, out var visited) && frame - visited < ShopCooldownFrames) continue;
            var marker = shop.GetComponent<UpgradeMarkerTarget>();
            if (marker == null || marker.Id == null || !targets.TryGetValue(marker.Id, out var registered) || registered != marker) continue;
            var d = Vector3.DistanceSquared(shop.Transform.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = shop;
            }
        }
        return best;
    }

    // Walks to the middle of the target's area and stands still once inside it.
    private Vector2 StandIn(NavigationSurface surface, Vector3 position, Component target, out bool inside)
    {
        var area = AreaOf(target);
        var flat = BotSteering.Flat(position - area.Center);
        var reach = BotSteering.Flat(area.Extents) - new Vector2(InsideMargin);
        inside = MathF.Abs(flat.X) <= MathF.Max(reach.X, 0.1f) && MathF.Abs(flat.Y) <= MathF.Max(reach.Y, 0.1f);
        // once inside, stand: the object starts its work only when the player stops
        if (inside) return Vector2.Zero;
        var goal = new Vector3(area.Center.X, position.Y, area.Center.Z);
        return _bot.Walk(surface, position, goal, 0.1f);
    }

    // The target's area: its collider on the level objects' layer (the layer the player's range hears).
    private Bounds AreaOf(Component target)
    {
        _colliders.Clear();
        target.SceneObject.GetComponentsInChildren(_colliders);
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].SceneObject.Layer != Layers.Trigger) continue;
            var bounds = _colliders[i].Bounds;
            _colliders.Clear();
            return bounds;
        }
        _colliders.Clear();
        return new Bounds(target.Transform.Position, new Vector3(1f, 0.1f, 1f));
    }

    private void WatchStuck(Component target, Vector3 position, int frame)
    {
        if (_standing != target || _standingSignature != _inventorySignature)
        {
            _standing = target;
            _standingSince = frame;
            _standingSignature = _inventorySignature;
            return;
        }
        if (frame - _standingSince < StuckFrames) return;
        _standing = null;
        _stepOutUntil = frame + StepOutFrames;
        _stepOutFrom = AreaOf(target).Center;
        if (Vector2.Distance(BotSteering.Flat(_stepOutFrom), BotSteering.Flat(position)) < 0.05f) _stepOutFrom -= Vector3.UnitZ;
    }

    // Changes whenever the player's items change (kinds held and their total).
    private long InventorySignature()
    {
        var items = _inventory?.Items;
        if (items == null) return 0;
        long total = 0;
        foreach (var pair in items) total += pair.Value?.Amount ?? 0;
        return (total << 8) ^ items.Count;
    }

    private int OpenSpaces()
    {
        var open = 0;
        for (var i = 0; i < _spaces.Count; i++)
            if (_spaces[i].Exists() && _spaces[i].IsActive) open++;
        return open;
    }

    private void Scan(int frame)
    {
        _scanFrame = frame;
        Collect(_spaces, _foundSpaces);
        Collect(_factories, _foundFactories);
        Collect(_shelters, _foundShelters);
        Collect(_shops, _foundShops);
        Collect(_exits, _foundExits);
        // the exit is a standing place too, but no shop
        for (var i = _shops.Count - 1; i >= 0; i--)
            if (_shops[i] is LevelExit) _shops.RemoveAt(i);
        if (!_markers.Exists()) _markers = AutoPlayer.FindInScenes<MarkersController>(_bot.Engine);
    }

    // The level objects of every loaded scene, hidden ones too (a closed room's content, the exit before it shows).
    private void Collect<T>(List<T> into, List<T> scratch) where T : Component
    {
        into.Clear();
        var scenes = _bot.Engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                scratch.Clear();
                roots[r].GetComponentsInChildren(scratch, true);
                into.AddRange(scratch);
            }
        }
        scratch.Clear();
    }

    private static T Nearest<T>(List<T> candidates, Vector3 position) where T : Component
    {
        T best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (!candidate.Exists() || !candidate.SceneObject.ActiveInHierarchy) continue;
            var d = Vector3.DistanceSquared(candidate.Transform.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }
}
