/*
 * Plays the first level's storeroom in a LevelObjectsGame: the tests give the player bricks, walk
 * the player onto the pad in front of the room, and follow the bricks from the player's holdings
 * into the room's stock until the room is active. Opening is judged by three things together: the
 * room's flag, its Closed and Open children, and the navigation surface inside. xUnit builds the
 * class anew for each test, so every test starts with its own game, which Dispose ends.
 */
using System.Numerics;
using Implementations.Interplay;
using Implementations.Items;
using Salvage.Platform;

namespace Salvage.Tests.World;

/// <summary>The shipped storeroom: four red bricks brought by the player open it for good.</summary>
public sealed class DiscoverySpaceTests : IDisposable
{
    private const string Brick = "Red Brick Item";
    private const string Stock = "Level 1 Storeroom";
    private static readonly Vector3 Pad = new(-3.9f, 0f, -4.8f);
    private static readonly Vector3 Inside = new(-3.9f, 0f, -7.4f);

    private readonly LevelObjectsGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up at each use instead of being kept, so that after Restart it reads the room of the
    /// reloaded level.
    /// </summary>
    private Room Storeroom => _game.Object<Room>("Storeroom");

    private bool Walkable(Vector3 point) => _game.Host.Engine.GetSystem<NavigationSystem>().Surface.IsOnSurface(point);

    /// <summary>
    /// Searches the level's root objects and those of the loaded scenes. An object found in both
    /// would count twice, so the result serves only for a comparison with zero.
    /// </summary>
    private int Flying() => _game.Level.RootObjects.Concat(_game.Host.Scenes.LoadedScenes.SelectMany(s => s.RootObjects))
        .Select(o => o.GetComponent<ItemInstance>()).Count(i => i != null && i.SceneObject.ActiveSelf && i.Id == Brick && i.Transform.Position.Y > 0.5f);

    [Fact]
    public void Bricks_wait_for_the_player_to_stop_then_fly_in_open_the_room_and_let_units_walk_in_and_the_level_loads_it_open()
    {
        using var log = Log.Capture();
        _game.Give(Brick, 6);
        Assert.False(Walkable(Inside), "the closed room's inside is walkable");

        // on the pad but still pushing into the shell: nothing is taken
        _game.WalkTo(Pad, stop: false);
        // The push goes towards negative Z, from the pad at -4.8 to the room at -7.4, so the
        // closed shell holds the player on the pad while the input stays on.
        _game.Harness.Pointer.SetAxes(new Vector2(0f, -1f));
        _game.Seconds(1f);
        Assert.True(6 == _game.Held(Brick), $"held {_game.Held(Brick)} at {_game.PlayerPosition}, stock {_game.HeldIn(Stock, Brick)}");

        _game.Harness.Pointer.SetAxes(Vector2.Zero);
        Assert.True(_game.Host.StepUntil(() => Flying() > 0, 120), "no brick took off after the player stopped");
        Assert.True(_game.Host.StepUntil(() => Storeroom.IsActive, 600), "the storeroom did not open");
        _game.Host.Step(2);

        // Six bricks given less the four the room needs leaves two; the stock check below shows
        // that the four arrived and were not just removed.
        Assert.Equal(2, _game.Held(Brick));
        Assert.Equal(4, _game.HeldIn(Stock, Brick));
        Assert.False(_game.Child("Storeroom", "Closed").ActiveSelf);
        Assert.True(_game.Child("Storeroom", "Open").ActiveSelf);
        Assert.True(Walkable(Inside), "the opened room's inside is not walkable");
        Assert.True(_game.Host.StepUntil(() => _game.Level.RootObjects.Any(o => o.GetComponent<ItemInstance>() is { Id: "Canister Item" }), 120),
            "the canisters inside the room were not put out");

        _game.Restart();
        Assert.True(Storeroom.IsActive, "the storeroom opened before the quit is closed again");
        Assert.True(_game.Child("Storeroom", "Open").ActiveSelf);
        Assert.Equal(2, _game.Held(Brick));
        // Two bricks are still held here, so a restored room that went on collecting would take
        // them within these two seconds.
        _game.WalkTo(Pad);
        _game.Seconds(2f);
        Assert.Equal(2, _game.Held(Brick));
        Assert.Equal(4, _game.HeldIn(Stock, Brick));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Leaving_stops_the_transfer_after_the_portion_in_flight_and_coming_back_brings_the_rest()
    {
        _game.Give(Brick, 4);
        _game.WalkTo(Pad);
        // portions of one brick leave 0.3 s apart: walk off once the first is on its way
        Assert.True(_game.Host.StepUntil(() => _game.Held(Brick) == 3, 120), "the first portion never left");
        // The 2.5 units along X take the player off the pad; the two seconds after that let
        // anything in flight land before counting.
        _game.WalkTo(Pad + new Vector3(2.5f, 0f, 0f));
        _game.Seconds(2f);
        var delivered = _game.HeldIn(Stock, Brick);
        // One brick is certain, and a second may leave while the player is still walking off. The
        // sum below must stay four: a brick is either held or delivered, never lost.
        Assert.True(delivered is >= 1 and <= 2, $"delivered {delivered}, held {_game.Held(Brick)} at {_game.PlayerPosition}");
        Assert.Equal(4, delivered + _game.Held(Brick));
        Assert.False(Storeroom.IsActive);

        _game.WalkTo(Pad);
        Assert.True(_game.Host.StepUntil(() => Storeroom.IsActive, 600), "coming back did not bring the rest");
        Assert.Equal(0, _game.Held(Brick));
    }
}
