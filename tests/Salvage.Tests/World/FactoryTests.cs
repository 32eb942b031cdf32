/*
 * Follows canisters into the factory and TNT back out, reading the player's holdings and the
 * factory's stock at each end. Some tests walk the player to the spot with canisters; others call
 * ItemsReceiver.Receive directly to control when a batch arrives. Every two canisters must yield
 * one TNT, whether the player stays, leaves or quits in between.
 */
using System.Numerics;
using Implementations.Interplay;
using Implementations.Inventories;
using Salvage.Platform;

namespace Salvage.Tests.World;

/// <summary>The shipped factory: two canisters make one TNT, which flies back to the player.</summary>
public sealed class FactoryTests : IDisposable
{
    private const string Canister = "Canister Item";
    private const string Tnt = "TNT Item";
    private const string Stock = "Level 1 Factory";
    private static readonly Vector3 Spot = new(-4.3f, 0f, -3.0f);

    private readonly LevelObjectsGame _game = new();

    public void Dispose() => _game.Dispose();

    private Factory Factory => _game.Object<Factory>("Factory");

    [Fact]
    public void Whole_portions_fly_in_the_rest_stays_and_every_batch_comes_back_as_a_product()
    {
        _game.Give(Canister, 5);
        _game.WalkTo(Spot);
        Assert.True(_game.Host.StepUntil(() => _game.Held(Tnt) == 2, 900), $"the player holds {_game.Held(Tnt)} TNT");
        _game.Seconds(1f);
        // Five canisters make two portions of two, and the one left over is not taken.
        Assert.Equal(1, _game.Held(Canister));
        Assert.Equal(2, _game.Held(Tnt));
        // An empty stock on both counts shows that the canisters were used up and both products
        // left the factory.
        Assert.Equal(0, _game.HeldIn(Stock, Canister));
        Assert.Equal(0, _game.HeldIn(Stock, Tnt));
    }

    [Fact]
    public void Two_batches_converted_together_are_delivered_by_one_delivery_a_pause_apart()
    {
        var launches = new List<float>();
        var stock = _game.Object<Inventory>("Factory");
        // A product leaving the stock marks its launch, so the handler has to be attached before
        // the first batch is received.
        stock.OnItemRemoved += (_, id, _) => { if (id == Tnt) launches.Add(Time.CurrentTime); };

        Factory.ItemsReceiver.Receive(Canister, 2);
        // Six frames put the second batch 0.1 s behind the first.
        _game.Host.Step(6);
        Factory.ItemsReceiver.Receive(Canister, 2);
        // Both products must still be in stock here, or the launch times below would not describe
        // batches waiting together.
        Assert.Equal(2, _game.HeldIn(Stock, Tnt));

        Assert.True(_game.Host.StepUntil(() => _game.Held(Tnt) == 2, 600), $"the player holds {_game.Held(Tnt)} TNT");
        Assert.Equal(2, launches.Count);
        // a second delivery of its own would have taken the second batch 0.1 s after the first
        Assert.True(launches[1] - launches[0] >= 0.39f, $"the batches left {launches[1] - launches[0]:0.00} s apart");
    }

    /// <summary>
    /// True quits once the player holds the product, false while it is still in the air. Both must
    /// give exactly one TNT after the restart: none lost, none doubled.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_product_received_or_still_flying_at_a_quit_is_the_players_after_a_restart(bool arrived)
    {
        Factory.ItemsReceiver.Receive(Canister, 2);
        Assert.True(_game.Host.StepUntil(() => arrived ? _game.Held(Tnt) == 1 : Factory.ProductsInFlight == 1, 600),
            arrived ? "the product never arrived" : "the product never took off");

        _game.Restart();

        Assert.Equal(1, _game.Held(Tnt));
        Assert.Equal(0, _game.HeldIn(Stock, Tnt));
    }

    [Fact]
    public void Leaving_stops_the_portions_after_the_one_in_flight_and_a_disabled_factory_takes_nothing()
    {
        _game.Give(Canister, 6);
        _game.WalkTo(Spot);
        Assert.True(_game.Host.StepUntil(() => _game.Held(Canister) == 4, 300), "the first portion never left");
        _game.WalkTo(Spot + new Vector3(3f, 0f, 0f));
        _game.Seconds(3f);
        var left = _game.Held(Canister);
        // Four if only the first portion left, two if a second went before the player was clear of
        // the spot. The products expected are then (6 - 4) / 2 = 1 or (6 - 2) / 2 = 2.
        Assert.True(left is 4 or 2, $"{left} canisters left with the player");
        // what was converted still reaches the player out of the factory
        Assert.Equal((6 - left) / 2, _game.Held(Tnt));

        // The player still has at least one whole portion, so an unchanged count can only come
        // from the factory being disabled.
        Factory.Enabled = false;
        _game.WalkTo(Spot);
        _game.Seconds(2f);
        Assert.Equal(left, _game.Held(Canister));
    }
}
