using System.Numerics;
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Items;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Scatters an enemy's loot when it dies: a random number of main items (minimum inclusive, maximum
/// exclusive) and coins to make up the drop size, one after another from the drop point. Each main item
/// carries the unit's main amount and each coin its coin amount; all of them are set per level at spawn.
/// </summary>
public class DropItemHandler : AttributeSetHandler
{
    // Authored.
    protected Transform _dropPoint;

    private ItemAttribute _mainItemDropAttribute;
    private ItemAttribute _coinItemDropAttribute;
    private MinDropAttribute _minDropAtribute;
    private MaxDropAttribute _maxDropAtribute;
    private DropSizeAttribute _dropSizeAtribute;
    private AssetsManager _assetsManager;
    private ItemsManager _itemsManager;
    private CatalogInstantiateContract<ItemInstance> _lootContract;
    private CatalogInstantiateContract<ItemInstance> _coinContract;

    public void Construct(AssetsManager assetsManager, ItemsManager itemsManager)
    {
        _assetsManager = assetsManager;
        _itemsManager = itemsManager;
    }

    protected override void CacheAttributes()
    {
        ReadAttributes();
    }

    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, DeathAttribute>(tag, attribute, out _))
            DropItem().Forget();
    }

    // Not on every disable: a dead enemy goes back to its pool with its drops still lying about, and
    // the contracts are the items' own, shared by every enemy, so a revoke per death would destroy the
    // pooled coins and loot of the whole level. They are given back when the enemy itself goes.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_lootContract != null)
            _assetsManager?.RevokeAsset(_lootContract);
        if (_coinContract != null)
            _assetsManager?.RevokeAsset(_coinContract);
    }

    /// <summary>The number of main items for the bounds: the minimum itself when the bounds meet or cross.</summary>
    public static int MainCount(int min, int max)
    {
        return max <= min ? min : GameRandom.Shared.Next(min, max);
    }

    private void ReadAttributes()
    {
        if (_attributable == null)
            return;
        _mainItemDropAttribute = _attributable.GetAttribute<ParametersTag, ItemAttribute>();
        _coinItemDropAttribute = _attributable.GetAttribute<StaticsTag, ItemAttribute>();
        _minDropAtribute = _attributable.GetAttribute<ParametersTag, MinDropAttribute>();
        _maxDropAtribute = _attributable.GetAttribute<ParametersTag, MaxDropAttribute>();
        _dropSizeAtribute = _attributable.GetAttribute<ParametersTag, DropSizeAttribute>();
    }

    private async Task DropItem()
    {
        ReadAttributes();
        var mainCount = MainCount(_minDropAtribute?.Value ?? 0, _maxDropAtribute?.Value ?? 0);
        var coinCount = (_dropSizeAtribute?.Value ?? 0) - mainCount;
        var mainId = _mainItemDropAttribute?.Value;
        var coinId = _coinItemDropAttribute?.Value;

        _lootContract = ContractOf(mainId);
        _coinContract = ContractOf(coinId);

        var mainAmount = _attributable.GetAttribute<ParametersTag, MainDropAmountAttribute>()?.Value ?? 0;
        await Drop(_lootContract, mainCount, mainId, mainAmount);
        var coinAmount = _attributable.GetAttribute<ParametersTag, CoinDropAmountAttribute>()?.Value ?? 0;
        await Drop(_coinContract, coinCount, coinId, coinAmount);
    }

    private async Task Drop(CatalogInstantiateContract<ItemInstance> contract, int count, string id, int amount)
    {
        if (count <= 0)
            return;
        if (contract == null)
        {
            // The game's content gives every droppable item a definition with a contract; anything else is a content fault.
            Log.Error($"{SceneObject.Name} cannot drop \"{id}\": the item has no definition with an instance contract");
            return;
        }
        for (var i = 0; i < count; i++)
        {
            // from the pool at once when it holds one (no task per item); made only when it is empty
            if (!_assetsManager.TryGetPooled(contract, _dropPoint, out ItemInstance instance))
                instance = await _assetsManager.GetAsset<ItemInstance>(contract, _dropPoint);
            if (!instance.Exists())
                continue;
            var point = _dropPoint.Exists() ? _dropPoint.Position : Transform.Position;
            instance.Transform.Position = point;
            instance.Transform.Rotation = Quaternion.Identity;
            instance.Transform.SetParent(null);
            instance.Initialize(id, amount);
            instance.Drop();
        }
    }

    private CatalogInstantiateContract<ItemInstance> ContractOf(string id) => _itemsManager?.GetInstanceContract(id);
}
