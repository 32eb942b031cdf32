using System.Numerics;
using Implementations.Frame;
using Implementations.Gameplay;
using Implementations.Input;
using Salvage.Platform;

namespace Salvage.Tests.Combat;

/// <summary>
/// The shipped game from its boot scene on a 540x960 window with a scripted finger, run until the first
/// level is open and the player's unit has spawned and taken the joystick.
/// </summary>
internal sealed class BootGame : IDisposable
{
    public readonly GameHarness Game;
    public readonly HeadlessHost Host;
    public readonly string DataPath;
    public readonly ScriptedPointerInput Pointer;
    public readonly Scene Boot;
    public readonly Scene Level;
    public readonly GameScope Scope;
    public readonly GameplayController Gameplay;
    public readonly Joystick Joystick;

    /// <summary>
    /// Takes the level's own enemies out for good, for tests that bring their own or need none: the groups
    /// go (their pending spawns end with them) and so does every enemy they brought out already.
    /// </summary>
    public void RemoveLevelEnemies()
    {
        EngineObject.Destroy(Level.RootObjects.Single(o => o.Name == "Enemies"));
        foreach (var unit in Level.RootObjects.Select(o => o.GetComponent<Unit>()).Where(u => u != null && u is not Implementations.Gameplay.Player).ToList())
            EngineObject.Destroy(unit.SceneObject);
        Host.Step();
    }

    /// <summary>A fresh data folder whose levels save says so many levels are passed, the first still current.</summary>
    private static string FolderWithPassedLevels(int passedLevels)
    {
        var path = Path.Combine(Path.GetTempPath(), "salvage-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "Levels.database"),
            "{\"$type\":\"System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[0," + passedLevels + "]}");
        return path;
    }

    /// <param name="passedLevels">levels already passed, saved before the boot (the first level stays the current one)</param>
    public BootGame(int passedLevels = 0)
    {
        Game = GameHarness.Boot(passedLevels > 0 ? FolderWithPassedLevels(passedLevels) : null);
        Host = Game.Host;
        DataPath = Game.DataPath;
        Pointer = Game.Pointer;
        Boot = Game.Scene;
        Scope = Game.Scope;
        Game.WaitForLevel();
        Level = Host.Scenes.LoadedScenes.Single(s => s.Name == "scenes/Level1");
        Gameplay = Find<GameplayController>(Level);
        Joystick = Find<Joystick>(Boot);
        Assert.True(Host.StepUntil(() => Controller != null && Controller.Joystick == Joystick, 300),
            "the player has not taken the joystick 300 frames after the level opened");
    }

    public PlayerController Controller => Gameplay.CharacterController;

    public Unit Player => Gameplay.Character;

    public MoveDirectionAttributeHandler Locomotion => Player.GetComponent<MoveDirectionAttributeHandler>();

    public Animator Animator => Player.SceneObject.GetComponentInChildren<Animator>();

    public float Speed => Animator.GetFloat("Speed");

    public Vector2 JoystickPoint => Joystick.GetComponent<RectTransform>().ScreenRect.Center;

    public T Resolve<T>() => Game.Resolve<T>();

    public void Play() => Game.Play();

    public static T Find<T>(Scene scene) where T : Component => GameHarness.Find<T>(scene, includeInactive: true);

    public void Dispose() => Game.Dispose();
}
