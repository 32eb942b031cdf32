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
    public readonly GameScope Scope;
    public readonly GameplayController Gameplay;
    public readonly Joystick Joystick;

    public BootGame()
    {
        Game = GameHarness.Boot();
        Host = Game.Host;
        DataPath = Game.DataPath;
        Pointer = Game.Pointer;
        Boot = Game.Scene;
        Scope = Game.Scope;
        Game.WaitForLevel();
        Gameplay = Find<GameplayController>(Boot);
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
