using Implementations.Assets;
using Implementations.Audio;
using Implementations.Fundamentals;
using Implementations.Items;
using Implementations.Tokens;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// The player's pickup of dropped items: an item instance that enters the pickup volume flies to the
/// loot point and, on arrival, is hidden and received into the player's inventory, with its token
/// registered when it carries one. An instance is taken once per flight: the volume reports an item
/// once per collider, and a second report while it flies credits nothing. Each arrival plays the
/// receive sound (the coin's), restarting it on its one source, so a shower of coins is one voice. A pickup cannot be called
/// off; leaving the volume does nothing.
/// </summary>
[Serializable]
public class DropedObjectBehaviour : InterplayBehaviour
{
    // Authored.
    protected Transform _lootPoint;
    protected IItemsReceiver _itemsReceiver;
    protected SingleAudioPlayer _receiveAudioPlayer;

    private TokensManager _tokensManager;
    private readonly HashSet<ItemInstance> _flying = new();
    private Action<IAssetInstance> _released;

    public void Construct(TokensManager tokensManager)
    {
        _tokensManager = tokensManager;
    }

    /// <summary>True while the instance is on its way to the loot point.</summary>
    public bool IsPicking(ItemInstance instance) => _flying.Contains(instance);

    public override void Interplay(IInterplayObject interplayObject)
    {
        if (interplayObject is not ItemInstance instance || !instance.Exists() || !_lootPoint.Exists())
            return;
        if (!_flying.Add(instance))
            return;
        // taken back to the pool mid-flight (the level closed): it can be picked up in its next life
        _released ??= ReleasedHandler;
        instance.OnReleased += _released;
        var token = instance.GetAttribute<StaticsTag, TokenAttribute>();
        instance.Trade(instance.Transform, _lootPoint, () => Arrived(instance, token));
    }

    public override void Break(IInterplayObject interplayObject)
    {
    }

    private void ReleasedHandler(IAssetInstance released)
    {
        released.OnReleased -= _released;
        if (released is ItemInstance instance)
            _flying.Remove(instance);
    }

    private void Arrived(ItemInstance instance, TokenAttribute token)
    {
        instance.OnReleased -= _released;
        _flying.Remove(instance);
        if (instance.Exists())
            instance.SceneObject.SetActive(false);
        _itemsReceiver?.Receive(instance.Id, instance.Amount);
        if (_receiveAudioPlayer.Exists())
            _receiveAudioPlayer.Play().Forget();
        if (token != null)
            _tokensManager?.RegisterToken(token.TokenId, token.Amount);
    }
}
