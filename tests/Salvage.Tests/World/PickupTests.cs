/*
 * Checks that a dropped coin is credited once even when the pickup is reported more than once.
 * Coin places a live item beside the booted player, the host's frames let the pickup volume take
 * it, and the test then compares the inventory and token amounts with those read beforehand.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Interplay;
using Implementations.Inventories;
using Implementations.Items;
using Implementations.Tokens;
using Salvage.Platform;
using Salvage.Tests.Combat;

namespace Salvage.Tests.World;

/// <summary>The shipped player walking over dropped items: they fly to it and are credited once.</summary>
public sealed class PickupTests : IDisposable
{
    private readonly BootGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives 0 both when the player has no inventory and when the item is not in it, so a
    /// difference can be taken before the first pickup.
    /// </summary>
    private int Held(string id)
        => _game.Resolve<InventoriesManager>().GetItems("Player") is { } items && items.TryGetValue(id, out var item) ? item.Amount : 0;

    /// <summary>A coin lying next to the player with both of its colliders live, so the pickup volume reports it twice.</summary>
    private ItemInstance Coin(int amount, TokenAttribute token = null)
    {
        var root = ContentLibrary.Open().Instantiate("templates/items/Coin");
        var coin = root.GetComponent<ItemInstance>();
        coin.Initialize("Coin Item", amount);
        if (token != null)
            coin.AddAttribute<StaticsTag, TokenAttribute>(null, token);
        // The coin is moved while inactive, so it comes alive already 0.6 from the player and not
        // at the place where it was instantiated.
        root.SetActive(false);
        root.Transform.Position = _game.Player.Transform.Position + new Vector3(0.6f, 0f, 0f);
        root.SetActive(true);
        var colliders = new List<Collider>();
        root.GetComponents(colliders);
        // Each collider is switched on after activation, whatever state the template left it in,
        // since the double report depends on both being live.
        foreach (var collider in colliders)
            collider.Enabled = true;
        return coin;
    }

    [Fact]
    public void A_coin_reported_twice_flies_to_the_player_and_is_credited_once_with_its_token()
    {
        using var log = Log.Capture();
        var tokens = _game.Resolve<TokensManager>();
        const string tokenId = "Level Started";
        // Amounts are read before the coin exists and compared as differences, so whatever the
        // booted game already holds does not matter.
        var before = tokens.GetTokenAmount(tokenId);
        var held = Held("Coin Item");
        var coin = Coin(3, new TokenAttribute(tokenId, 2));
        // The player has several interplay controllers; the one wanted is the single one that
        // serves ItemInstance.
        var controller = _game.Player.SceneObject.GetComponentsInChildren<InterplayController>()
            .Single(c => c.InterplayBehaviours.ContainsKey(typeof(ItemInstance)));
        var behaviour = (DropedObjectBehaviour)controller.InterplayBehaviours[typeof(ItemInstance)];

        _game.Host.Step(3);
        Assert.True(behaviour.IsPicking(coin), "the pickup volume did not take the coin");
        // a second report while it flies changes nothing
        behaviour.Interplay(coin);

        Assert.True(_game.Host.StepUntil(() => !coin.SceneObject.ActiveSelf, 300), "the coin never arrived");
        // The extra frames give a late second credit time to show. Counting the coin twice would
        // add 6 items and 4 tokens where 3 and 2 are expected.
        _game.Host.Step(5);
        Assert.Equal(held + 3, Held("Coin Item"));
        Assert.Equal(before + 2, tokens.GetTokenAmount(tokenId));
        Assert.Empty(log.Errors);
    }
}
