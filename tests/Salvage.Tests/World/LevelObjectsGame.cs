using System.Numerics;
using Implementations.Interplay;
using Implementations.Inventories;
using Implementations.Items;
using Salvage.Platform;
using Implementations.Gameplay;
using Implementations.Input;

namespace Salvage.Tests.World;

/// <summary>
/// The shipped first level without its enemies, the player walked with the keyboard steering (the same
/// joystick path as a finger), and handles on the level's objects by their root names.
/// </summary>
internal sealed class LevelObjectsGame : IDisposable
{
    public const string LevelKey = "scenes/Level1";

    public readonly GameHarness Harness;

    public LevelObjectsGame()
    {
        Harness = GameHarness.Boot();
        StartLevel();
    }

    public HeadlessHost Host => Harness.Host;

    public Scene Level => Host.Scenes.LoadedScenes.Single(s => s.Name == LevelKey);

    public GameplayController Gameplay => GameHarness.Find<GameplayController>(Level, includeInactive: true);

    public Unit Player => Gameplay.Character;

    public Vector3 PlayerPosition => Player.Transform.Position;

    public InventoriesManager Inventories => Harness.Resolve<InventoriesManager>();

    public T Resolve<T>() => Harness.Resolve<T>();

    /// <summary>Quits (pending saves written) and starts the game again on the same data folder, up to the playing player.</summary>
    public void Restart()
    {
        Harness.Restart();
        StartLevel();
    }

    // The level open, its enemies gone for good, the player spawned and steering.
    private void StartLevel()
    {
        Harness.WaitForLevel(LevelKey);
        var level = Level;
        EngineObject.Destroy(level.RootObjects.Single(o => o.Name == "Enemies"));
        var joystick = GameHarness.Find<Joystick>(Harness.Scene, includeInactive: true);
        Assert.True(Host.StepUntil(() => Gameplay.CharacterController is { } c && c.Joystick == joystick, 300),
            "the player has not taken the joystick 300 frames after the level opened");
        foreach (var unit in Level.RootObjects.Select(o => o.GetComponent<Unit>()).Where(u => u != null && u is not Implementations.Gameplay.Player).ToList())
            EngineObject.Destroy(unit.SceneObject);
        // the bricks lying about: tests hand out what they need
        foreach (var brick in Level.RootObjects.Where(o => o.Name.StartsWith("Red Bricks", StringComparison.Ordinal)
                     || o.GetComponent<ItemInstance>() is { Id: "Red Brick Item" }).ToList())
            EngineObject.Destroy(brick);
        Host.Step();
    }

    /// <summary>A component of class T on the level's root object of that name or below it.</summary>
    public T Object<T>(string rootName) where T : class
        => Level.RootObjects.Single(o => o.Name == rootName).GetComponentInChildren<T>(includeInactive: true);

    public SceneObject Child(string rootName, string path)
    {
        var transform = Level.RootObjects.Single(o => o.Name == rootName).Transform;
        foreach (var name in path.Split('/'))
            transform = Enumerable.Range(0, transform.ChildCount).Select(transform.GetChild).Single(c => c.SceneObject.Name == name);
        return transform.SceneObject;
    }

    /// <summary>The player's behaviour of class T among its level-objects controller's.</summary>
    public T Behaviour<T>(Type served) where T : class
    {
        var controller = Player.SceneObject.GetComponentsInChildren<InterplayController>()
            .Single(c => c.InterplayBehaviours.ContainsKey(typeof(LevelExit)));
        return (T)controller.InterplayBehaviours[served];
    }

    public InterplayController LevelObjectsController => Player.SceneObject.GetComponentsInChildren<InterplayController>()
        .Single(c => c.InterplayBehaviours.ContainsKey(typeof(LevelExit)));

    public int Held(string itemId) => Inventories.GetItems("Player") is { } items && items.TryGetValue(itemId, out var item) ? item.Amount : 0;

    public int HeldIn(string inventoryId, string itemId)
        => Inventories.GetItems(inventoryId) is { } items && items.TryGetValue(itemId, out var item) ? item.Amount : 0;

    public void Give(string itemId, int amount) => Inventories.AddItem("Player", itemId, amount, false);

    /// <summary>
    /// Steers toward a point on the floor until the player is within 0.15 of it; with <paramref name="stop"/>
    /// the stick is let go there, else it is left pushed the way the player walks.
    /// </summary>
    public void WalkTo(Vector3 target, bool stop = true, int maxFrames = 900)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            var offset = target - PlayerPosition;
            var flat = new Vector2(offset.X, offset.Z);
            if (flat.Length() < 0.15f)
            {
                if (stop)
                    Harness.Pointer.SetAxes(Vector2.Zero);
                Host.Step();
                return;
            }
            Harness.Pointer.SetAxes(Vector2.Normalize(flat));
            Host.Step();
        }
        Harness.Pointer.SetAxes(Vector2.Zero);
        Assert.Fail($"the player did not reach {target} (stands at {PlayerPosition})");
    }

    /// <summary>Walks on through a point without stopping and on to another.</summary>
    public void WalkThrough(Vector3 through, Vector3 to)
    {
        WalkTo(through, stop: false);
        WalkTo(to);
    }

    public void Seconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f));

    public void Dispose() => Harness.Dispose();
}
