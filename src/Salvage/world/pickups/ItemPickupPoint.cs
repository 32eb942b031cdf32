using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Items;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// An item lying in the level for the player to find: once the point is enabled and has its services,
/// a live instance of the item (its definition's template) holding <c>_amount</c> is dropped onto the
/// point, where the player picks it up like any drop. One instance per life of the point.
/// </summary>
public class ItemPickupPoint : Component
{
    // Authored.
    protected string _itemId;
    protected int _amount = 1;
    // optional: shown while the item lies here (its marker), hidden once it is taken
    protected SceneObject _whileLying;

    private ItemsManager _itemsManager;
    private AssetsManager _assetsManager;
    private IAssetsContract _contract;
    private bool _isConstructed;
    private bool _isPlaced;
    private ItemInstance _instance;
    private Action<IAssetInstance> _released;

    public string ItemId => _itemId;

    public int Amount => _amount;

    public ItemInstance Instance => _instance;

    public void Construct(ItemsManager itemsManager, AssetsManager assetsManager)
    {
        _itemsManager = itemsManager;
        _assetsManager = assetsManager;
        _isConstructed = true;
        if (IsActiveAndEnabled)
            Place().Forget();
    }

    protected override void OnEnable()
    {
        if (_isConstructed)
            Place().Forget();
    }

    protected override void Awake()
    {
        if (_whileLying.Exists())
            _whileLying.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance != null && _released != null)
            _instance.OnReleased -= _released;
        if (_contract != null && _assetsManager != null)
            _assetsManager.RevokeAsset(_contract);
    }

    private async Task Place()
    {
        if (_isPlaced || _amount <= 0)
            return;
        _isPlaced = true;
        _contract = _itemsManager?.GetInstanceContract(_itemId);
        if (_contract == null)
        {
            Log.Error($"Item pickup '{SceneObject.Name}' names the item '{_itemId}', which has no definition with an instance template");
            return;
        }
        var instance = await _assetsManager.GetAsset<ItemInstance>(_contract, Transform);
        if (!instance.Exists())
            return;
        _instance = instance;
        _released ??= ReleasedHandler;
        instance.OnReleased += _released;
        if (_whileLying.Exists())
            _whileLying.SetActive(true);
        instance.Initialize(_itemId, _amount);
        instance.Transform.Position = Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f);
        instance.Transform.SetParent(null);
        instance.Drop(Transform.Position);
    }

    // picked up (hidden on arrival) or gone with the level
    private void ReleasedHandler(IAssetInstance released)
    {
        released.OnReleased -= _released;
        if (_whileLying.Exists())
            _whileLying.SetActive(false);
    }
}
