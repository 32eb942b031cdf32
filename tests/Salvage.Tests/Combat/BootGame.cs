using System.Numerics;
using Implementations.Frame;
using Implementations.Gameplay;
using Implementations.Input;
using Implementations.Loading;
using Salvage.Platform;

namespace Salvage.Tests.Combat;

/// <summary>
/// The shipped game from its boot scene on a 540x960 window with a scripted finger, run until the first
/// level is open and the player's unit has spawned and taken the joystick.
/// </summary>
internal sealed class BootGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string DataPath;
    public readonly ScriptedPointerInput Pointer;
    public readonly Scene Boot;
    public readonly Scene Level;
    public readonly GameScope Scope;
    public readonly GameplayController Gameplay;
    public readonly Joystick Joystick;

    /// <param name="passedLevels">levels already passed, saved before the boot (the first level stays the current one)</param>
    public BootGame(int passedLevels = 0)
    {
        Host = HeadlessHost.WithTemporaryData(out DataPath);
        if (passedLevels > 0)
            File.WriteAllText(Path.Combine(DataPath, "Levels.database"),
                "{\"$type\":\"System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[0," + passedLevels + "]}");
        Screen.SetSize(540, 960);
        AssetCatalog.Install(Host.Engine, ContentLibrary.Open());
        Pointer = ScriptedPointerInput.Install();
        Boot = Host.Scenes.LoadScene("scenes/Boot");
        Host.Step(2);
        Scope = Host.Scenes.DontDestroyOnLoadScene.RootObjects.Select(o => o.GetComponent<GameScope>()).Single(s => s != null);
        var loading = Resolve<LoadingManager>();
        Assert.True(Host.StepUntil(() => Host.Scenes.LoadedScenes.Any(s => s.Name == "scenes/Level1") && !loading.LoadingScreen.IsShown, 600),
            "the first level is not open after 600 frames");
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

    public T Resolve<T>() => (T)Scope.Container.Resolve(typeof(T));

    public void Play()
    {
        while (Pointer.Pending > 0) Host.Step();
    }

    public static T Find<T>(Scene scene) where T : Component
        => scene.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).Single(c => c != null);

    public void Dispose() => Host.Dispose();
}
